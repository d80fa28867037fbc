using LapRacer.Engine;

// Crash-test child: writes key i = i from the given start and acknowledges each write once it has returned.
// The test kills it at a random moment and checks that every acknowledged write survived.
if (args.Length < 2 || !int.TryParse(args[1], out var i))
{
    Console.Error.WriteLine("usage: LapRacer.PrefsWriter <db path> <first key>");
    return 2;
}
using var prefs = PreferenceFile.Open(args[0]);
var ack = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
for (; ; i++)
{
    prefs.SetInt(i.ToString(System.Globalization.CultureInfo.InvariantCulture), i);
    ack.WriteLine($"ok {i}");
}
