/*
 * Reads and writes the saved-game layout: a 16-byte initialisation vector followed by AES-CBC
 * blocks holding UTF-8 JSON. Encrypt and Decrypt both get their cipher from Cipher, which derives
 * the key from the device name, so a file opens only with the name it was made under.
 */
using System.Security.Cryptography;
using System.Text;

namespace Bastionfall.Game.Tests.Progress;

/// <summary>
/// The saved-game file's layout written out again here, through other calls than the game's
/// (key-derivation object, crypto streams), so that a change of the format fails the tests.
/// </summary>
public static class SaveFileCrypto
{
    /// <summary>
    /// Has to equal the salt the game uses; if either changes alone, the two no longer read each
    /// other's files.
    /// </summary>
    public static readonly byte[] salt =
    {
        0x5B, 0xA1, 0x3C, 0xF0, 0x96, 0x2E, 0x47, 0xD8, 0x0B, 0x73, 0xE9, 0x14, 0xC6, 0x58, 0xAF, 0x21,
        0x8D, 0x3A, 0x62, 0xFE, 0x07, 0xB4, 0x95, 0x4C, 0xE1, 0x2F, 0x70, 0xDB, 0x16, 0x89, 0x5E, 0xC3,
    };

    /// <summary>
    /// Derives 32 bytes, an AES-256 key. The caller disposes the returned object.
    /// </summary>
    static Aes Cipher(string device, byte[] iv)
    {
#pragma warning disable SYSLIB0060 // the object form on purpose: not the call the game makes
        using var kdf = new Rfc2898DeriveBytes(Encoding.ASCII.GetBytes(device), salt, 1000, HashAlgorithmName.SHA1);
#pragma warning restore SYSLIB0060
        var aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = kdf.GetBytes(32);
        aes.IV = iv;
        return aes;
    }

    public static string Decrypt(byte[] file, string device)
    {
        using var aes = Cipher(device, file[..16]);
        using var input = new MemoryStream(file, 16, file.Length - 16);
        using var crypto = new CryptoStream(input, aes.CreateDecryptor(), CryptoStreamMode.Read);
        using var reader = new StreamReader(crypto, new UTF8Encoding(false));
        return reader.ReadToEnd();
    }

    public static byte[] Encrypt(string json, string device, byte[] iv = null)
    {
        iv ??= RandomNumberGenerator.GetBytes(16);
        using var aes = Cipher(device, iv);
        using var output = new MemoryStream();
        output.Write(iv);
        // Closing this stream writes the last padded block, so it must happen before ToArray;
        // leaveOpen keeps the output usable. A 30-byte text gives 16 + 32 = 48 bytes.
        using (var crypto = new CryptoStream(output, aes.CreateEncryptor(), CryptoStreamMode.Write, leaveOpen: true))
        {
            var bytes = new UTF8Encoding(false).GetBytes(json);
            crypto.Write(bytes);
        }
        return output.ToArray();
    }
}
