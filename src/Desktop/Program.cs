namespace BusGame.Desktop;

public static class Program
{
    public static int Main(string[] args) => DesktopApp.Launch(args, DemoScene.Plan);
}
