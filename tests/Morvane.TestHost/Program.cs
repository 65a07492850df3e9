using Morvane.Engine.Platform;
using Morvane.Game.State;
using Morvane.Testing;

// Child processes for tests that must kill the game mid-operation.
//   --save-loop DIR   loads the profile kept in DIR, then saves changed profiles in a loop until killed,
//                     printing "saved N" after each save.
if (args.Length == 2 && args[0] == "--save-loop") return SaveLoop(args[1]);
Console.Error.WriteLine("usage: Morvane.TestHost --save-loop DIR");
return 2;

static int SaveLoop(string _dir)
{
    Services.device = new FakeDevice { persistentDataPath = _dir };
    Services.files = new DiskFileStorage();
    Player.Init();
    Player.LoadData();
    int start = Player.retries[0];
    for (int n = start + 1; ; n++)
    {
        Player.retries[0] = n;
        Player.nick = "saver" + n;
        Player.SetAutoCopyMap(1 + n % GameManager.NUM_LEVELS, new string('x', 50 + n % 400));
        Player.SaveData();
        Console.Out.WriteLine("saved " + n);
        Console.Out.Flush();
    }
}
