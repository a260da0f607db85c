using System.Diagnostics;
using System.Runtime.CompilerServices;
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

    /// <summary>Only against a wait that never ends: what these waits need of worker threads takes milliseconds, seconds on a busy machine.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds, letting worker threads run between frames. The
    /// frames' count says nothing of how far the workers got, so only the wall clock can tell a hang;
    /// that fails naming what was awaited.
    /// </summary>
    public static void StepUntil(HostScope scope, Func<bool> done, [CallerArgumentExpression(nameof(done))] string? awaited = null)
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!done())
        {
            if (clock.Elapsed > Patience)
            {
                throw new TimeoutException($"still waiting for {awaited} after {frames} frames and {clock.Elapsed.TotalSeconds:0} s");
            }

            scope.Engine.Step();
            frames++;
            Thread.Sleep(5);
        }
    }
}
