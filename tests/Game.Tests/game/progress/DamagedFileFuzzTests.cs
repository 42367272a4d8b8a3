/*
 * Feeds randomly damaged saved games and preference files to the real loading code and checks that
 * each is either left as it was or kept aside unchanged. Both tests go the same way: make a good
 * file, pass it through Damage, write it to an emptied folder, start the reader and compare bytes.
 * Damage works on raw bytes and takes the format's encoder and its maker of bad text as functions,
 * so that it serves both formats. The random generators have fixed seeds, so a failing case comes
 * up again on the next run.
 */
using System.Text;
using Bastionfall.Engine;
using Bastionfall.Engine.Platform;
using TowerDefense.Game;
using Xunit;

namespace Bastionfall.Game.Tests.Progress;

/// <summary>
/// Damaged saved games and preference files by the thousand: flipped bits, cuts, garbage, valid
/// ciphertext of bad JSON, huge values. The game must start every time and either read the file
/// or keep it aside byte for byte. BASTIONFALL_FUZZ_CASES sets the count (100000 by hand).
/// </summary>
public sealed class DamagedFileFuzzTests
{
    // Thousands of warnings are the point here; the console does not need them.
    sealed class Quiet : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the setting from
        /// before it is turned off.
        /// </summary>
        readonly bool m_Was = Log.writeToConsole;
        public Quiet() => Log.writeToConsole = false;
        public void Dispose() => Log.writeToConsole = m_Was;
    }

    /// <summary>
    /// An unset variable or one that is not a whole number gives 300 cases.
    /// </summary>
    static int cases => int.TryParse(Environment.GetEnvironmentVariable("BASTIONFALL_FUZZ_CASES"), out var n) ? n : 300;

    /// <summary>
    /// Broken syntax, wrong types and numbers out of range. The tests accept either outcome, so an
    /// entry need not be one that the reader refuses.
    /// </summary>
    static readonly string[] s_BadJson =
    {
        "", "{", "}", "null", "[]", "\"text\"", "{\"masterVolume\":\"loud\"}", "{\"completedLevels\":{}}",
        "{\"completedLevels\":[1,2]}", "{\"completedLevels\":[{\"id\":7}]}", "{\"completedLevels\":[{\"id\":\"a\",\"numberOfStars\":2.5}]}",
        "{\"masterVolume\":1e400}", "{\"completedLevels\":[{\"id\":\"a\",\"numberOfStars\":99999999999999999999}]}",
        "{\"sfxVolume\":-1e39,\"musicVolume\":NaN}", "{\"masterVolume\":1,,}", "{\"completedLevels\":[{\"id\":\"a\"}],}",
    };

    static string GoodJson(Random r)
    {
        var sb = new StringBuilder("{\"masterVolume\":0.5,\"sfxVolume\":1,\"musicVolume\":0.25,\"completedLevels\":[");
        // The upper bound of Next is exclusive: 0 to 9 levels, each with 0 to 3 stars.
        var n = r.Next(0, 10);
        for (var i = 0; i < n; i++)
            sb.Append(i == 0 ? "" : ",").Append($"{{\"id\":\"level{i}\",\"numberOfStars\":{r.Next(0, 4)}}}");
        return sb.Append("]}").ToString();
    }

    static string BadJson(Random r)
    {
        switch (r.Next(6))
        {
            case 0: return s_BadJson[r.Next(s_BadJson.Length)];
            case 1:
                var good = GoodJson(r);
                // The cut is at most Length - 1, so at least the closing brace is missing.
                return good[..r.Next(good.Length)];
            // At least 60 opening brackets against at most 9 closing ones, so the nesting is deep
            // and never closed.
            case 2: return new string('[', r.Next(60, 5000)) + new string(']', r.Next(0, 10));
            case 3: return "{\"completedLevels\":[{\"id\":\"" + new string('x', r.Next(1000, 300_000)) + "\",\"numberOfStars\":3}]}";
            case 4:
                var chars = GoodJson(r).ToCharArray();
                // Puts in a printable ASCII character, 32 to 126. It can be the one already there,
                // or leave valid JSON with another value.
                chars[r.Next(chars.Length)] = (char)r.Next(32, 127);
                return new string(chars);
            // The exponent runs from 30 to 399, which reaches past the largest float, about
            // 3.4e38, and past the largest double, about 1.8e308.
            default: return "{\"masterVolume\":" + r.Next() + "e" + r.Next(30, 400) + "}";
        }
    }

    static byte[] Damage(Random r, byte[] good, Func<string, byte[]> encode, Func<string> badJson)
    {
        // A copy, so the caller's good bytes stay as they were when bits are flipped in place.
        var bytes = (byte[])good.Clone();
        switch (r.Next(8))
        {
            case 0:
            case 1:
                // One to four single-bit flips. Two can hit the same bit and cancel out, so the
                // result may equal the good file.
                for (var i = r.Next(1, 5); i > 0; i--)
                    bytes[r.Next(bytes.Length)] ^= (byte)(1 << r.Next(8));
                return bytes;
            // Keeps 0 to Length - 1 bytes, so an empty file is among the cases.
            case 2: return bytes[..r.Next(bytes.Length)];
            case 3: return bytes.Concat(Bytes(r, r.Next(1, 64))).ToArray();
            case 4: return Bytes(r, r.Next(0, 600));
            case 5:
            case 6: return encode(badJson());
            // The huge file comes in 1 of 320 draws, 1/8 times 1/40, and is 1 to 4095 bytes over 1
            // MiB.
            default:
                // Rarely, a file far beyond any real one.
                return r.Next(40) == 0 ? Bytes(r, (1 << 20) + r.Next(1, 4096)) : encode(badJson());
        }
    }

    static byte[] Bytes(Random r, int n)
    {
        var b = new byte[n];
        r.NextBytes(b);
        return b;
    }

    [Fact]
    public void Damaged_saved_games_never_stop_the_game_and_are_always_read_or_kept()
    {
        using var quiet = new Quiet();
        using var w = new ProgressWorld("device-a");
        var r = new Random(6_2);
        var read = 0;
        var kept = 0;
        for (var i = 0; i < cases; i++)
        {
            // Encrypted for the same device as the world above, so that the damage is the only
            // thing wrong with the file.
            var good = SaveFileCrypto.Encrypt(GoodJson(r), "device-a");
            var damaged = Damage(r, good, json => SaveFileCrypto.Encrypt(json, "device-a"), () => BadJson(r));
            // A copy kept aside in an earlier round would otherwise be taken for one of this
            // round.
            foreach (var f in Directory.GetFiles(w.dataDirectory))
                File.Delete(f);
            File.WriteAllBytes(w.savePath, damaged);

            GameManager gm;
            using (Log.Capture())
                gm = SavedGameFileTests.StartManager();

            var aside = Directory.GetFiles(w.dataDirectory, "save.damaged-*");
            if (aside.Length == 0)
            {
                // With nothing kept aside the file counts as read, and loading must not have
                // rewritten it.
                Assert.Equal(damaged, File.ReadAllBytes(w.savePath));
                read++;
            }
            else
            {
                // Exactly one copy, equal to what was written; the save path must by then hold a
                // new game with full volumes and no levels.
                Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(aside)));
                Assert.Equal("{\"masterVolume\":1,\"sfxVolume\":1,\"musicVolume\":1,\"completedLevels\":[]}",
                    SaveFileCrypto.Decrypt(File.ReadAllBytes(w.savePath), "device-a"));
                kept++;
            }
            // Whatever was read, the game goes on with it.
            gm.CompleteLevel("level1", 1);
            // The manager has to be gone before the next round, because a second one beside it
            // would remove itself. Destroy only marks the object, and the flush carries it out.
            gm.sceneObject.SetActive(false);
            EngineObject.Destroy(gm.sceneObject);
            w.world.FlushDestroyed();
        }
        Console.WriteLine($"saved-game fuzz: {cases} files, {read} read as they were, {kept} kept aside");
    }

    [Fact]
    public void Damaged_preference_files_never_stop_the_game_and_are_always_read_or_kept()
    {
        using var quiet = new Quiet();
        var dir = Directory.CreateTempSubdirectory("bastionfall-prefs-fuzz-").FullName;
        var path = Path.Combine(dir, PreferencesFile.k_FileName);
        try
        {
            var r = new Random(6_3);
            var read = 0;
            var kept = 0;
            for (var i = 0; i < cases; i++)
            {
                var floats = new Dictionary<string, float> { ["dollarim"] = r.Next(0, 100000), ["energim"] = r.Next(0, 500), ["panelimiz3"] = 1f };
                var strings = new Dictionary<string, string> { ["ilkgiris"] = "i0" };
                var good = PreferencesFile.Write(floats, strings);
                // The encoder is plain UTF-8 here because BadPreferences already puts the header
                // on its text.
                var damaged = Damage(r, good, json => Encoding.UTF8.GetBytes(json), () => BadPreferences(r));
                foreach (var f in Directory.GetFiles(dir))
                    File.Delete(f);
                File.WriteAllBytes(path, damaged);

                using (Log.Capture())
                using (var world = new World())
                {
                    // Set before the store is asked for, so that it looks for its file in the
                    // test's folder.
                    world.platform = QuietPlatform.Create(dir);
                    var store = PreferencesStore.Of(world);
                    if (store.keptAsidePath is null)
                    {
                        Assert.Equal(damaged, File.ReadAllBytes(path));
                        read++;
                    }
                    else
                    {
                        Assert.Equal(damaged, File.ReadAllBytes(store.keptAsidePath));
                        kept++;
                    }
                    // Changes a value after either outcome. The check that the file exists comes
                    // once the world is disposed, so a file that was moved aside must have been
                    // replaced by then.
                    store.SetFloat("dollarim", 1f);
                }
                Assert.True(File.Exists(path));
            }
            Console.WriteLine($"preferences fuzz: {cases} files, {read} read as they were, {kept} kept aside");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // A body under a correct digest, so the JSON reader itself is what meets the damage.
    static string BadPreferences(Random r)
    {
        var body = r.Next(5) switch
        {
            0 => "{\"floats\":{\"dollarim\":1e999}}",
            1 => "{\"floats\":[],\"strings\":{}}",
            2 => "{\"strings\":{\"ilkgiris\":5}}",
            3 => new string('{', r.Next(10, 3000)),
            _ => "{\"floats\":{\"dollarim\":" + r.Next() + "},\"strings\":{\"x\":\"" + new string('y', r.Next(0, 200_000)) + "\"}}",
        };
        var bytes = Encoding.UTF8.GetBytes(body);
        // The digest covers the UTF-8 bytes of the body alone, without the header line or its line
        // break.
        var header = "bastionfall-preferences 1 sha256=" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)) + "\n";
        return header + body;
    }
}
