namespace TorqueTown.App;

public static class Program
{
    public static int Main()
    {
        System.Console.WriteLine(TorqueTown.GameInfo.Title);
        return 0;
    }
}
