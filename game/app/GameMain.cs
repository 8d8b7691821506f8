namespace Tetherfall.App;

/// <summary>Entry point of the game: parses the command line and runs the chosen host.</summary>
public static class GameMain
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("tetherfall: not ready yet");
        return 1;
    }
}
