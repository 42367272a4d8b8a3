using System.Security.Cryptography;
using System.Text;
using Bastionfall.Engine;

namespace Core.Data;

/// <summary>
/// A <see cref="JsonSaver{T}"/> whose file is a 16-byte IV and then the JSON enciphered with
/// AES-CBC/PKCS#7, under a key derived (PBKDF2-HMAC-SHA1, 1000 rounds) from the device's
/// identifier. The key is derived anew for every save and load and never kept.
/// </summary>
public class EncryptedJsonSaver<T> : JsonSaver<T> where T : IDataStore, IJsonRecord, new()
{
    public const int k_InitializationVectorLength = 16;
    public const int k_KeyLength = 32;
    const int k_Iterations = 1000;

    // Part of the file format: files written under one salt cannot be read under another.
    static readonly byte[] s_Salt =
    {
        0x5B, 0xA1, 0x3C, 0xF0, 0x96, 0x2E, 0x47, 0xD8, 0x0B, 0x73, 0xE9, 0x14, 0xC6, 0x58, 0xAF, 0x21,
        0x8D, 0x3A, 0x62, 0xFE, 0x07, 0xB4, 0x95, 0x4C, 0xE1, 0x2F, 0x70, 0xDB, 0x16, 0x89, 0x5E, 0xC3,
    };

    readonly Func<string> m_DeviceIdentifier;

    /// <summary>A file in the current world's data folder, keyed by that world's device.</summary>
    public EncryptedJsonSaver(string filename) : base(filename)
    {
        var platform = World.current.platform;
        m_DeviceIdentifier = () => platform.device.identifier;
    }

    public EncryptedJsonSaver(string directory, string filename, Func<string> deviceIdentifier) : base(directory, filename) =>
        m_DeviceIdentifier = deviceIdentifier ?? throw new ArgumentNullException(nameof(deviceIdentifier));

    /// <summary>The ASCII bytes of the device's identifier: the key's password.</summary>
    public byte[] GetUniqueDeviceBytes() => Encoding.ASCII.GetBytes(m_DeviceIdentifier() ?? "");

    byte[] DeriveKey() =>
        Rfc2898DeriveBytes.Pbkdf2(GetUniqueDeviceBytes(), s_Salt, k_Iterations, HashAlgorithmName.SHA1, k_KeyLength);

    protected override byte[] EncodeForFile(string text)
    {
        var iv = RandomNumberGenerator.GetBytes(k_InitializationVectorLength);
        using var aes = Aes.Create();
        aes.Key = DeriveKey();
        var cipher = aes.EncryptCbc(base.EncodeForFile(text), iv, PaddingMode.PKCS7);
        var bytes = new byte[iv.Length + cipher.Length];
        iv.CopyTo(bytes, 0);
        cipher.CopyTo(bytes, iv.Length);
        return bytes;
    }

    protected override string DecodeFromFile(byte[] bytes)
    {
        var cipherLength = bytes.Length - k_InitializationVectorLength;
        if (cipherLength <= 0 || cipherLength % 16 != 0)
        {
            throw ProgressJson.savedGame.Fault(fileName, "",
                $"is {bytes.Length} bytes long, which no saved game can be (a 16-byte IV, then whole 16-byte blocks).");
        }
        using var aes = Aes.Create();
        aes.Key = DeriveKey();
        byte[] plain;
        try
        {
            plain = aes.DecryptCbc(bytes.AsSpan(k_InitializationVectorLength), bytes.AsSpan(0, k_InitializationVectorLength), PaddingMode.PKCS7);
        }
        catch (CryptographicException e)
        {
            throw ProgressJson.savedGame.Fault(fileName, "", "cannot be deciphered with this device's key (it was written on another device, or it is damaged).", e);
        }
        return base.DecodeFromFile(plain);
    }
}
