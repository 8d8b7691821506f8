using System.Diagnostics;
using System.Globalization;
using Tetherfall.App.Autoplay;
using Tetherfall.Platform.Core;

namespace Tetherfall.App;

/// <summary>
/// Measures frames of a level played by the bot on the headless host: the cost of each frame on the
/// wall clock and the bytes it allocated, after a warm-up. The frames of play are also shown apart from
/// those after the level ended, where the end panel is built and the next scene loaded once.
/// </summary>
public static class FrameBench
{
    public static int Run(Engine engine, int level, int frames, int seed, TextWriter output)
    {
        const int warmUp = 180;
        var bot = new AutoplayBot(engine, level, level, seed);
        engine.Scenes.LoadSceneImmediate(0);
        var times = new List<double>(frames);
        var bytes = new List<long>(frames);
        var playing = new List<long>(frames);
        var playingTimes = new List<double>(frames);
        var ended = false;
        var sw = new Stopwatch();
        for (var i = 0; i < warmUp + frames && !bot.Done; i++)
        {
            ended |= LevelOver();
            var inPlay = !ended;
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            engine.Frame(1f / 60f);
            sw.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            bot.AfterFrame();
            if (i >= warmUp)
            {
                times.Add(sw.Elapsed.TotalMilliseconds);
                bytes.Add(allocated);
                ended |= LevelOver();
                if (inPlay && !ended)
                {
                    playing.Add(allocated);
                    playingTimes.Add(sw.Elapsed.TotalMilliseconds);
                }
            }
        }

        if (times.Count == 0)
        {
            output.WriteLine("bench: the level ended before the warm-up was over");
            return 1;
        }

        var sorted = times.OrderBy(x => x).ToArray();
        var inv = CultureInfo.InvariantCulture;
        var shots = bot.Report.Levels.Sum(l => l.Shots);
        output.WriteLine(string.Format(inv, "level {0}: {1} frames measured after {2} warm-up frames, {3} shots fired", level, times.Count, warmUp, shots));
        output.WriteLine(string.Format(inv, "frame cost: median {0:0.000} ms, 99th percentile {1:0.000} ms, worst {2:0.000} ms", sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.99)], sorted[^1]));
        output.WriteLine(string.Format(inv, "allocated per frame: mean {0:0.0} B, frames that allocated {1} of {2}, most in one frame {3} B", bytes.Average(), bytes.Count(b => b > 0), bytes.Count, bytes.Max()));
        if (playing.Count > 0)
        {
            output.WriteLine(string.Format(inv, "while playing ({0} frames before the level ended): mean {1:0.0} B, frames that allocated {2}, most in one frame {3} B", playing.Count, playing.Average(), playing.Count(b => b > 0), playing.Max()));
            var played = playingTimes.OrderBy(x => x).ToArray();
            output.WriteLine(string.Format(inv, "frame cost while playing: median {0:0.000} ms, 99th percentile {1:0.000} ms, worst {2:0.000} ms", played[played.Length / 2], played[(int)(played.Length * 0.99)], played[^1]));

            // The frames that make something (a cut, a shot's effects) are the heavy ones of play; a frame
            // that allocates nothing and is slow was slowed by the machine, not by the game.
            var making = playingTimes.Where((_, k) => playing[k] > 0).OrderBy(x => x).ToArray();
            if (making.Length > 0)
            {
                output.WriteLine(string.Format(inv, "frames that allocated while playing: median {0:0.000} ms, worst {1:0.000} ms; the most allocating one {2:0.000} ms", making[making.Length / 2], making[^1], playingTimes[playing.IndexOf(playing.Max())]));
            }
        }

        return 0;
    }

    private static bool LevelOver()
    {
        var ui = UiManager.instance;
        var gm = GameManager.instance;
        return (ui.Alive() && ui.FinishGame) || (gm.Alive() && gm.loseGame);
    }
}
