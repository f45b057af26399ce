using Varkel.Engine.Diagnostics;
using Varkel.Engine.Storage;
using Varkel.Utility.Save;

// Writes the game's save files round after round, as fast as it can, until it is killed; after each whole round
// it prints the round's number. Every round's content follows from its number alone (see SaveRounds), so the
// test that kills it can tell a whole file of some round from a torn one.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Varkel.SaveCrashWriter DATA_FOLDER");
    return 2;
}
var data = new AppData(args[0]);
var log = new DebugLog();
// What the game does at start: clear away what an interrupted write left.
data.RemoveLeftoverTemporaries(log);
var prefs = new PrefsStore(data, log);
int round = JsonRecord.TryLoad<SerializedCurrentStageName>(data, SaveRounds.Progress, log, out var last) ? last.farthestStageNumber + 1 : 1;
for (; ; round++)
{
    if (!JsonRecord.Save(data, SaveRounds.Progress, SaveRounds.ProgressOf(round), out string problem)
        || !JsonRecord.Save(data, SaveRounds.Jumpscare, SaveRounds.JumpscareOf(round), out problem))
    {
        Console.Error.WriteLine(problem);
        return 1;
    }
    prefs.SetInt(SaveRounds.PrefsKey, round);
    prefs.Save();
    Console.Out.WriteLine(round);
    Console.Out.Flush();
}
