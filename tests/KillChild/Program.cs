using Bastionfall.Engine;
using Bastionfall.Engine.Platform;
using Core.Data;
using TowerDefense.Game;

namespace Bastionfall.KillChild;

/// <summary>
/// Saves progress over and over until killed: "save DIR DEVICE" writes the saved game, "prefs DIR"
/// the preferences store. Each write carries a counter one above the last one on disk, and the
/// counter is printed once the write returned, so the killer knows what must be on disk.
/// </summary>
public static class Program
{
    public const string k_Counter = "counter";

    public static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: save DIR DEVICE | prefs DIR");
            return 2;
        }
        var dir = args[1];
        using var world = new World();
        world.platform = QuietPlatform.Create(dir, args.Length > 2 ? args[2] : "kill-test-device");
        return args[0] switch
        {
            "save" => SaveLoop(dir, world.platform.device.identifier),
            "prefs" => PreferencesLoop(world),
            _ => 2,
        };
    }

    static int SaveLoop(string dir, string device)
    {
        var saver = new EncryptedJsonSaver<GameDataStore>(dir, GameManager.k_SavedGameFile, () => device);
        GameDataStore store = null;
        if (!saver.Load(ref store))
            store = new GameDataStore();
        var counter = (int)store.masterVolume;
        while (true)
        {
            counter++;
            store.masterVolume = counter;
            // The record's length changes from save to save, so a torn file could not pass for whole.
            store.completedLevels.Clear();
            for (var i = 0; i < counter % 7; i++)
                store.completedLevels.Add(new LevelSaveData("level" + i, counter % 4));
            saver.Save(store);
            Console.Out.WriteLine(counter);
            Console.Out.Flush();
        }
    }

    static int PreferencesLoop(World world)
    {
        var store = PreferencesStore.Of(world);
        if (store.keptAsidePath is not null)
            return 3;
        var counter = (int)store.GetFloat(k_Counter);
        while (true)
        {
            counter++;
            store.SetFloat(k_Counter, counter);
            store.SetString("text", new string('x', counter % 50));
            store.Save();
            Console.Out.WriteLine(counter);
            Console.Out.Flush();
        }
    }
}
