/*
 * Checks which TLS validation results UpdateCertificates.Accept lets through. Plain error flags
 * are tried without a certificate or chain, and then a real chain is built whose revocation status
 * cannot be found out. That chain is accepted when its root is trusted and refused when it is not.
 */
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Ashgrove.Shell.Update;

namespace Ashgrove.Shell.Tests.Update;

public class UpdateCertificatesTests
{
    [Fact]
    public void What_the_platform_accepts_is_accepted_and_a_name_mismatch_is_not()
    {
        Assert.True(UpdateCertificates.Accept(null, null, SslPolicyErrors.None));
        Assert.False(UpdateCertificates.Accept(null, null, SslPolicyErrors.RemoteCertificateNameMismatch));
        // A chain error next to the mismatch does not soften the refusal.
        Assert.False(UpdateCertificates.Accept(null, null, SslPolicyErrors.RemoteCertificateNameMismatch | SslPolicyErrors.RemoteCertificateChainErrors));
        Assert.False(UpdateCertificates.Accept(null, null, SslPolicyErrors.RemoteCertificateNotAvailable));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_chain_whose_only_problem_is_an_unknown_revocation_status_is_accepted(bool trustRoot, bool accepted)
    {
        // A root and a leaf whose revocation list lives at an address nobody answers.
        using var rootKey = RSA.Create(2048);
        var rootRequest = new CertificateRequest("CN=Test Root", rootKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Marks the root as a certificate authority, with no limit on path length.
        rootRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        rootRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        using var root = rootRequest.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        using var leafKey = RSA.Create(2048);
        var leafRequest = new CertificateRequest("CN=127.0.0.1", leafKey, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        leafRequest.CertificateExtensions.Add(CertificateRevocationListBuilder.BuildCrlDistributionPointExtension(["http://127.0.0.1:1/root.crl"]));
        using var leaf = leafRequest.Create(root, DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(10), [1, 2, 3, 4]);

        using var chain = new X509Chain();
        // Online mode makes the build try to fetch the list, which is what yields the unknown
        // status; the timeout below bounds the wait.
        chain.ChainPolicy.RevocationMode = X509RevocationMode.Online;
        // Only the leaf is checked for revocation, as the root names no list of its own.
        chain.ChainPolicy.RevocationFlag = X509RevocationFlag.EndCertificateOnly;
        chain.ChainPolicy.UrlRetrievalTimeout = TimeSpan.FromSeconds(2);
        if (trustRoot)
        {
            chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
            chain.ChainPolicy.CustomTrustStore.Add(root);
        }
        else
        {
            // The extra store lets the chain find its issuer without trusting it, so an untrusted
            // root joins the unknown revocation status.
            chain.ChainPolicy.ExtraStore.Add(root);
        }
        // The return value is ignored because the status entries are what matter here.
        chain.Build(leaf);
        // Makes sure the chain really has the problem under test; otherwise the accepted case
        // could pass for an unrelated reason.
        Assert.Contains(chain.ChainStatus, s => (s.Status & X509ChainStatusFlags.RevocationStatusUnknown) != 0);

        Assert.Equal(accepted, UpdateCertificates.Accept(leaf, chain, SslPolicyErrors.RemoteCertificateChainErrors));
    }
}
