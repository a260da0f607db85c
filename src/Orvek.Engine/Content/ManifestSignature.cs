using System.Security.Cryptography;
using System.Text;

namespace Orvek.Engine.Content;

/// <summary>
/// Detached ECDSA P-256 signatures over the exact manifest bytes. The signature file is the base64 of the
/// 64-byte r||s form, so it survives any text transport.
/// </summary>
public static class ManifestSignature
{
    public static string Sign(byte[] manifestBytes, ECDsa privateKey)
    {
        var signature = privateKey.SignData(manifestBytes, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return Convert.ToBase64String(signature);
    }

    /// <summary>The key as the settings carry it: base64 of the SubjectPublicKeyInfo.</summary>
    public static string ExportPublicKey(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    public static bool Verify(byte[] manifestBytes, string? signatureText, string publicKey)
    {
        if (string.IsNullOrWhiteSpace(signatureText)) return false;
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(signatureText.Trim());
        }
        catch (FormatException)
        {
            return false;
        }
        using var key = ImportPublicKey(publicKey);
        if (key.KeySize != 256) return false;
        return key.VerifyData(manifestBytes, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    public static ECDsa ImportPublicKey(string publicKey)
    {
        var key = ECDsa.Create();
        var text = publicKey.Trim();
        if (text.StartsWith("-----", StringComparison.Ordinal)) key.ImportFromPem(text);
        else key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(text), out _);
        return key;
    }

    internal static string? ReadSignatureText(byte[]? bytes) => bytes is null ? null : Encoding.ASCII.GetString(bytes);
}
