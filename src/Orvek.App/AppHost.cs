namespace Orvek.App;

internal static class AppHost
{
    public static int Run(string[] args)
    {
        Console.WriteLine("Orvek");
        return 0;
    }
}
