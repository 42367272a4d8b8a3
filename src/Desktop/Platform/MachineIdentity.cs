using System.Security.Cryptography;
using System.Text;
using Bastionfall.Engine;
using Bastionfall.Engine.Platform;

namespace Bastionfall.Desktop;

/// <summary>
/// This machine's identifier for the game, worked out on first use: derived from the system's
/// machine id where one can be read, else made once from a cryptographic random generator and
/// kept in the data folder as "device-id". The machine id itself is never handed out: other
/// programs key on it, so the game gets a value of its own made from it.
/// </summary>
sealed class MachineIdentity : IDeviceIdentity
{
    public const string k_FileName = "device-id";
    static readonly string[] s_MachineIdFiles = { "/etc/machine-id", "/var/lib/dbus/machine-id" };
    static readonly byte[] s_Purpose = Encoding.ASCII.GetBytes("Bastionfall device identifier");

    readonly IDirectories m_Directories;
    readonly IReadOnlyList<string> m_MachineIdFiles;
    string m_Identifier;

    public MachineIdentity(IDirectories directories, IReadOnlyList<string> machineIdFiles = null)
    {
        m_Directories = directories;
        m_MachineIdFiles = machineIdFiles ?? s_MachineIdFiles;
    }

    public string identifier => m_Identifier ??= FromMachineId() ?? Kept();

    string FromMachineId()
    {
        foreach (var file in m_MachineIdFiles)
        {
            var id = ReadLine(file);
            if (id is not null && IsHex32(id) && id.Any(c => c != '0'))
                return Derive(id);
        }
        return null;
    }

    static string Derive(string machineId)
    {
        var mac = HMACSHA256.HashData(Encoding.ASCII.GetBytes(machineId), s_Purpose);
        return Convert.ToHexStringLower(mac, 0, 16);
    }

    string Kept()
    {
        var path = Path.Combine(m_Directories.data, k_FileName);
        var kept = ReadLine(path);
        if (kept is not null && IsHex32(kept))
            return kept;
        if (kept is not null || File.Exists(path))
        {
            Log.Warning($"The device identifier in '{path}' is damaged; it is kept as '{k_FileName}.damaged' and a new one is made " +
                        "(a saved game bound to the old one can no longer be read).");
            TryMove(path, path + ".damaged");
        }
        var made = RandomNumberGenerator.GetHexString(32, lowercase: true);
        try
        {
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, made + "\n");
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot keep the device identifier in '{path}' ({e.Message}); this run's saved data will not be readable by the next.");
        }
        return made;
    }

    static string ReadLine(string path)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            using var reader = new StreamReader(path, Encoding.ASCII);
            var buffer = new char[128];
            var n = reader.ReadBlock(buffer, 0, buffer.Length);
            return new string(buffer, 0, n).Trim().ToLowerInvariant();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static bool IsHex32(string s) => s.Length == 32 && s.All(char.IsAsciiHexDigit);

    static void TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new identifier overwrites it below.
        }
    }
}
