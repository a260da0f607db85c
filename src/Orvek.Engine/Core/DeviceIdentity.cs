/*
 * Derives the device identifier on first use and keeps it in memory afterwards. Value prefers the
 * machine id, falls back to the stored or newly made key, and exposes only the hash of whichever
 * it got.
 */
using System.Security.Cryptography;
using System.Text;

namespace Orvek.Engine.Core;

/// <summary>
/// A stable identifier for this device that reveals nothing about the machine: the SHA-256 of
/// "orvek:" and the machine id, or of a random key generated once and kept in the config folder.
/// </summary>
internal sealed class DeviceIdentity
{
    public const string DefaultMachineIdPath = "/etc/machine-id";

    private readonly string machineIdPath;
    private readonly string fallbackKeyPath;
    private readonly Lock gate = new();
    private string? value;

    public DeviceIdentity(string machineIdPath, string fallbackKeyPath)
    {
        this.machineIdPath = machineIdPath;
        this.fallbackKeyPath = fallbackKeyPath;
    }

    public string Value
    {
        get
        {
            // The lock keeps two threads from each generating a key on first use; the private
            // readers run only under it.
            lock (gate)
            {
                return value ??= Hash(ReadMachineId() ?? ReadOrCreateKey());
            }
        }
    }

    /// <summary>
    /// The result is 64 lowercase hex digits. Changing the prefix would change the identifier of
    /// every device.
    /// </summary>
    private static string Hash(string secret) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("orvek:" + secret)));

    private string? ReadMachineId()
    {
        try
        {
            if (File.Exists(machineIdPath))
            {
                var text = File.ReadAllText(machineIdPath).Trim();
                // A blank file counts as no id, so null sends Value on to the fallback key.
                return text.Length > 0 ? text : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Fall back to our own key.
        }

        return null;
    }

    private string ReadOrCreateKey()
    {
        try
        {
            if (File.Exists(fallbackKeyPath))
            {
                var existing = File.ReadAllText(fallbackKeyPath).Trim();
                if (existing.Length > 0)
                {
                    return existing;
                }
            }

            var key = Guid.NewGuid().ToString("N");
            Directory.CreateDirectory(Path.GetDirectoryName(fallbackKeyPath)!);
            // Stored before it is returned, so the next run reads the same key and gets the same
            // hash.
            AtomicFile.WriteAllText(fallbackKeyPath, key);
            return key;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("Device key could not be stored; the device identifier lasts only this run: " + e.Message);
            // The raw key set here is only interim: the assignment in Value then overwrites it
            // with the hash.
            return value ??= Guid.NewGuid().ToString("N");
        }
    }
}
