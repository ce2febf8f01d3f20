using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Ashgrove.Shell.Update;

/// <summary>
/// The update's rule for HTTPS server certificates: what the platform accepts, and also a chain
/// whose only problem is a revocation status that could not be determined (phones often cannot
/// reach revocation servers). A name mismatch or any other problem is refused.
/// </summary>
public static class UpdateCertificates
{
    private const X509ChainStatusFlags Undetermined = X509ChainStatusFlags.RevocationStatusUnknown | X509ChainStatusFlags.OfflineRevocation;

    public static bool Accept(X509Certificate2? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None) return true;
        if (errors != SslPolicyErrors.RemoteCertificateChainErrors || chain == null) return false;
        bool any = false;
        foreach (var status in chain.ChainStatus)
        {
            if ((status.Status & ~Undetermined) != 0) return false;
            any |= (status.Status & Undetermined) != 0;
        }
        return any;
    }
}
