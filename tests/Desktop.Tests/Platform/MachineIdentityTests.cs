/*
 * Checks where a MachineIdentity gets its identifier: from a usable machine id file if one is
 * found, otherwise from a value it makes and keeps in the data folder. Each question goes to a new
 * instance built by the Identity helper, so two answers agree because of the files and not because
 * of instance state. xunit creates the test class anew for each case, so each case starts with an
 * empty temporary folder, which Dispose removes.
 */
using Bastionfall.Engine;
using Bastionfall.Engine.Platform;
using Xunit;

namespace Bastionfall.Desktop.Tests.Platform;

public sealed class MachineIdentityTests : IDisposable
{
    const string k_MachineId = "0123456789abcdef0123456789abcdef";

    readonly TemporaryFolder m_T = new();

    public void Dispose() => m_T.Dispose();

    /// <summary>
    /// Names are relative to the temporary folder, and naming a file here does not create it, so
    /// "missing" is simply an absent candidate.
    /// </summary>
    MachineIdentity Identity(string data = "data", params string[] machineIdFiles) =>
        new(new FixedDirectories(m_T[data]), machineIdFiles.Select(f => m_T[f]).ToArray());

    static void AssertHex32(string id) => Assert.Matches("^[0-9a-f]{32}$", id);

    [Fact]
    public void A_readable_machine_id_gives_a_stable_identifier_of_the_games_own()
    {
        File.WriteAllText(m_T["machine-id"], k_MachineId + "\n");
        File.WriteAllText(m_T["other-machine-id"], "fedcba9876543210fedcba9876543210\n");

        var id = Identity("data", "missing", "machine-id").identifier;

        AssertHex32(id);
        Assert.NotEqual(k_MachineId, id);
        // Another data folder gives the same identifier because it comes from the machine id
        // alone; nothing is saved in this case.
        Assert.Equal(id, Identity("elsewhere", "machine-id").identifier);
        Assert.NotEqual(id, Identity("data", "other-machine-id").identifier);
        Assert.False(File.Exists(m_T[Path.Combine("data", MachineIdentity.k_FileName)]));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("00000000000000000000000000000000")]
    [InlineData("not a machine id")]
    [InlineData("0123456789abcdef")]
    public void Without_a_usable_machine_id_one_is_made_once_and_kept(string machineId)
    {
        // The null case leaves the file absent, while the others leave one whose content cannot be
        // used.
        if (machineId is not null)
            File.WriteAllText(m_T["machine-id"], machineId);

        var made = Identity("data", "machine-id").identifier;

        AssertHex32(made);
        Assert.Equal(made + "\n", File.ReadAllText(m_T[Path.Combine("data", MachineIdentity.k_FileName)]));
        Assert.Equal(made, Identity("data", "machine-id").identifier);
        Assert.NotEqual(made, Identity("another data folder", "machine-id").identifier);
    }

    [Fact]
    public void A_damaged_kept_identifier_is_set_aside_and_replaced_with_a_warning()
    {
        var kept = m_T[Path.Combine("data", MachineIdentity.k_FileName)];
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.WriteAllText(kept, "garbage\u0000\u0001");
        // Capture starts before the identifier is read, so the warning lands in this log.
        using var log = Log.Capture();

        var made = Identity("data", "missing").identifier;

        AssertHex32(made);
        Assert.Equal("garbage\u0000\u0001", File.ReadAllText(kept + ".damaged"));
        Assert.Equal(made + "\n", File.ReadAllText(kept));
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("is damaged"));
    }
}
