/*
 * Passes the command-line arguments to GameProgram.Run and returns its result as the exit code.
 */
namespace BusGame.Desktop;

public static class Program
{
    public static int Main(string[] args) => GameProgram.Run(args);
}
