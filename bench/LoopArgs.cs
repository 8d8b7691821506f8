using System.Globalization;

namespace Tetherfall.Bench;

/// <summary>The count the measuring loops (--sword-cut-loop N and the like) take as their one argument.</summary>
internal static class LoopArgs
{
    /// <summary>
    /// The count given after <paramref name="flag"/>, or <paramref name="fallback"/> when none was; null, with
    /// a line on standard error, when it is not a whole number of at least <paramref name="least"/>.
    /// </summary>
    public static int? Count(string[] args, string flag, int fallback, int least)
    {
        if (args.Length == 0)
        {
            return fallback;
        }

        if (args.Length == 1 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= least)
        {
            return n;
        }

        Console.Error.WriteLine($"bench: {flag} expects one whole number of at least {least}, got '{string.Join(' ', args)}'");
        return null;
    }
}
