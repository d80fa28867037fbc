using LapRacer.Fuzz;

// Fuzz targets, one per decoder of bytes from the network. fuzz/run.sh builds, instruments and runs them.
//   LapRacer.Fuzz TARGET                 runs under afl-fuzz: every input it hands over goes through TARGET
//   LapRacer.Fuzz --seeds DIR            writes each target's seed corpus, real messages, to DIR/TARGET/
//   LapRacer.Fuzz --replay TARGET FILE   runs one input through TARGET, to look at a finding
// A target fails (an exception escapes, or the process dies) when a decoder does what it must never do.
if (args is ["--seeds", var dir])
{
    Seeds.Write(dir);
    return 0;
}
if (args is ["--replay", var name, var file] && Targets.All.TryGetValue(name, out var replayed))
{
    replayed(File.ReadAllBytes(file));
    Console.WriteLine($"{name}: {file} read without fault");
    return 0;
}
if (args is [var target] && Targets.All.TryGetValue(target, out var run))
{
    var buffer = new byte[1 << 16];
    SharpFuzz.Fuzzer.Run(stream =>
    {
        int length = 0, n;
        while (length < buffer.Length && (n = stream.Read(buffer, length, buffer.Length - length)) > 0) length += n;
        run(buffer.AsSpan(0, length).ToArray());
    });
    return 0;
}
Console.Error.WriteLine($"usage: LapRacer.Fuzz TARGET | --seeds DIR | --replay TARGET FILE; targets: {string.Join(", ", Targets.All.Keys)}");
return 2;
