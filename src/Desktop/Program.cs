namespace BusGame.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("The window arrives with the desktop issue; run the tests with: dotnet test BusGame.sln");
        return 0;
    }
}
