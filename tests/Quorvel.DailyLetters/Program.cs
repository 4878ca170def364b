using Quorvel;
using Quorvel.Core;
using Quorvel.Engine;
using Quorvel.Online;
using Quorvel.Platform;
using Quorvel.Rules;
using Quorvel.Words;

// Prints the daily challenge's starting word of each mode for a UTC day, drawn as the game's dictionary draws
// it from the shipped word list: one line per mode, "MODE word". The daily tests run it as processes of their
// own and compare what they print, so a seed that changed from one process to the next would show.
//   Quorvel.DailyLetters yyyy-MM-dd
if (args.Length != 1 || !DayKey.TryParse(args[0], out var day))
{
    Console.Error.WriteLine("usage: Quorvel.DailyLetters yyyy-MM-dd");
    return 2;
}
using var host = new HeadlessHost();
GameSetup.Configure(host.runtime);
var dictionary = WordListResource.LoadCached();
if (dictionary.Count == 0)
{
    Console.Error.WriteLine("the shipped word list did not load");
    return 1;
}
var state = new DictionaryState(dictionary);
foreach (var mode in new[] { HintWindow.EasyMode, HintWindow.MediumMode, HintWindow.HardMode })
{
    // The mode's window comes from the run record, as it does while the mode is played.
    ReferencesMaster.gameControllerData.CURRENT_MODE = mode;
    var word = state.DrawStartingWord(StartingLetters.WindowForCurrentMode(), DailySeed.For(day, mode, dictionary));
    Console.Out.WriteLine($"{mode} {word}");
}
return 0;
