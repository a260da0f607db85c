using System.Runtime;
using Orvek.Engine.Core;

namespace Orvek.App;

public static class Program
{
    public static int Main(string[] args)
    {
        NativeHeap.Configure();
        JitProfile(DataFolders.DefaultTemporaryFolder());
        return AppHost.Run(args);
    }

    /// <summary>
    /// Records which methods the start-up compiles and, on later runs, compiles them ahead on other
    /// cores while the main thread goes on; a folder that cannot be written just runs without it.
    /// </summary>
    private static void JitProfile(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
