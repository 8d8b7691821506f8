/*
 * Passes the arguments to GameMain.Run, whose result becomes the process's exit code.
 */
namespace Tetherfall.App;

public static class Program
{
    public static int Main(string[] args) => GameMain.Run(args);
}
