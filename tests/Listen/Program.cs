using Tetherfall.Tests.Support;

// listen ON.raw OFF.raw: ON is level 1 played and won with sound on, OFF a few seconds with sound off
// (both 16-bit stereo at 44.1 kHz). Prints what was heard; exits 1 with every failure listed.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: listen ON.raw OFF.raw");
    return 2;
}

var failures = new List<string>();
foreach (var path in args)
{
    if (!File.Exists(path))
    {
        Console.Error.WriteLine($"listen: FAILED: there is no recording {path}");
        return 1;
    }
}

var on = new Listening(Listening.ReadRaw(args[0]));
var report = on.CheckWonLevel();
Console.WriteLine($"listen: sound on: {on.Seconds:0.0} s recorded, peak {on.Peak:0.000}, {on.ClippedSamples} samples at full scale");
Console.Write(report.Describe());
failures.AddRange(report.Failures);

var off = Listening.ReadRaw(args[1]);
Console.WriteLine($"listen: sound off: {off.Length / 2 / 44100.0:0.0} s recorded");
failures.AddRange(Listening.CheckSilent(off, 3));

foreach (var f in failures)
{
    Console.Error.WriteLine($"listen: FAILED: {f}");
}

return failures.Count == 0 ? 0 : 1;
