using Orvek.Engine.Core;

namespace Orvek.Client.Tests.Host;

/// <summary>Builds configured components the way the app's boot scene does: fields first, then creation.</summary>
internal static class BootTestScene
{
    public static GameData Config(Action<GameData>? set = null)
    {
        var owner = new SceneObject("Config");
        owner.SetActive(false);
        var data = owner.AddComponent<GameData>();
        set?.Invoke(data);
        owner.SetActive(true);
        return data;
    }

    /// <summary>The configuration component, the boot component and one timer service on one object.</summary>
    public static Main Boot(Action<GameData>? set = null)
    {
        var owner = new SceneObject("Main");
        owner.SetActive(false);
        var data = owner.AddComponent<GameData>();
        set?.Invoke(data);
        var main = owner.AddComponent<Main>();
        owner.AddComponent<TimerManage>();
        owner.SetActive(true);
        return main;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, letting worker threads run between frames.</summary>
    public static void StepUntil(HostScope scope, Func<bool> done, int maxFrames = 500)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            scope.Engine.Step();
            Thread.Sleep(5);
        }
    }
}
