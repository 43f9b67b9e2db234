namespace Engine.Net;

/// <summary>
/// A hook that decides, once per TLS connection, whether the server's certificate is accepted.
/// It replaces the chain check: a game server's certificate may be self-signed and is trusted only
/// through what the hook compares.
/// </summary>
public abstract class CertificateHandler : IDisposable
{
    /// <summary>True to accept the connection; <paramref name="certificateData"/> is the DER of the certificate the server presents.</summary>
    public virtual bool ValidateCertificate(byte[] certificateData) => false;

    public void Dispose()
    {
        Dispose(disposing: true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
