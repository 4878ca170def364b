using Quorvel.Engine;
using Quorvel.Player;
using Quorvel.Player.SaveFile;

// Saves the player state again and again through the game's own save path, one more coin each time, and
// prints each save the store acknowledged. The crash check kills it at random moments and holds the file
// on disk to the last number printed.
//   Quorvel.SaveLoop DATA_DIR [SAVES]   (no SAVES: until killed)
if (args.Length is < 1 or > 2)
{
    Console.Error.WriteLine("usage: Quorvel.SaveLoop DATA_DIR [SAVES]");
    return 2;
}
var limit = args.Length == 2 ? long.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : long.MaxValue;
Directory.CreateDirectory(args[0]);
using var host = new HeadlessHost(Path.GetFullPath(args[0]));

// As the game does: one writer per data folder.
using var folderLock = DataFolderLock.TryAcquire(host.dataDir, out var heldByAnother);
if (heldByAnother)
{
    Console.Out.WriteLine("refused");
    Console.Out.Flush();
    return 3;
}

var loaded = LoadPlayerData.Load();
if (loaded is not (LoadResult.Loaded or LoadResult.NoFile))
{
    Console.Out.WriteLine($"load {loaded}");
    Console.Out.Flush();
    return 1;
}
Console.Out.WriteLine($"ready {LoadPlayerData.coins}");
Console.Out.Flush();

for (long n = 0; n < limit; n++)
{
    LoadPlayerData.coins = LoadPlayerData.AddCount(LoadPlayerData.coins, 1);
    if (!SavePlayerData.Save())
    {
        Console.Out.WriteLine($"failed {SaveFileStore.saveProblem}");
        Console.Out.Flush();
        return 1;
    }
    Console.Out.WriteLine(LoadPlayerData.coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
return 0;
