namespace Tetherfall.Platform.Audio;

/// <summary>
/// How far into a clip a playing sound is: the position at the last change of rate or pause, plus the
/// clock time since then times the pitch. Exact at any moment without per-frame bookkeeping.
/// </summary>
internal struct PlayClock
{
    private double position;
    private double since;
    private bool running;

    public double Rate;

    public readonly bool Running => running;

    public void Start(double now, double rate, double at = 0)
    {
        position = at;
        since = now;
        Rate = rate;
        running = true;
    }

    public readonly double Position(double now) => running ? position + (now - since) * Rate : position;

    public void Hold(double now)
    {
        position = Position(now);
        since = now;
        running = false;
    }

    public void Resume(double now)
    {
        since = now;
        running = true;
    }

    public void ChangeRate(double now, double rate)
    {
        position = Position(now);
        since = now;
        Rate = rate;
    }

    public void Seek(double now, double at)
    {
        position = at;
        since = now;
    }
}
