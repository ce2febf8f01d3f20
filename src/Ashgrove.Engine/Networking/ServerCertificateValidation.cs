using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Ashgrove.Engine.Networking;

/// <summary>
/// Decides whether an HTTPS server's certificate is accepted, given the platform's verdict
/// (<paramref name="errors"/> is None when standard validation passed). Runs on a transport thread.
/// </summary>
public delegate bool ServerCertificateValidation(X509Certificate2? certificate, X509Chain? chain, SslPolicyErrors errors);
