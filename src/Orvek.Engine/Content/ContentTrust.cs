namespace Orvek.Engine.Content;

/// <summary>Decides whether a manifest may be used: a valid signature under the configured key, or the explicit development switch.</summary>
internal sealed class ContentTrust(ContentSystemOptions options, ContentLogger log)
{
    /// <summary>Null when accepted, else the reason of the refusal.</summary>
    public string? Check(string package, string version, byte[] manifestBytes, byte[]? signatureBytes)
    {
        var signature = ManifestSignature.ReadSignatureText(signatureBytes);
        if (!string.IsNullOrWhiteSpace(options.TrustPublicKey))
        {
            bool valid;
            try
            {
                valid = ManifestSignature.Verify(manifestBytes, signature, options.TrustPublicKey);
            }
            catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException)
            {
                return "the content public key in the settings cannot be read: " + e.Message;
            }
            if (valid) return null;
            if (signature is not null || !options.AllowUnsignedContent)
                return $"the manifest of {package} {version} has no valid signature";
        }
        else if (!options.AllowUnsignedContent)
        {
            return "no content public key is configured, so no manifest can be trusted";
        }
        log.Warning($"UNSIGNED CONTENT: the manifest of {package} {version} is used without a signature check (development setting)");
        return null;
    }
}
