/*
 * Keeps host callbacks in one multicast delegate, which AddUpdate and RemoveUpdate edit and
 * OnFrame invokes.
 */
namespace OrvekTS;

/// <summary>A guarded per-frame list for host code.</summary>
public class GlobalMonoBehavior : MonoSingleton<GlobalMonoBehavior>
{
    public delegate void OnUpdate();

    public OnUpdate? onUpdate;

    public OnUpdate AddUpdate(OnUpdate e)
    {
        onUpdate += e;
        return e;
    }

    public void RemoveUpdate(OnUpdate? e)
    {
        if (e == null)
        {
            return;
        }
        try
        {
            onUpdate -= e;
        }
        catch (Exception error)
        {
            Log.logError("remove error: " + error.Message);
        }
    }

    protected override void OnFrame()
    {
        // Delegates are immutable, so a callback added or removed during the run counts from the
        // next frame.
        var list = onUpdate;
        if (list == null)
        {
            return;
        }
        try
        {
            // One call runs the whole chain, so a throwing callback ends it for this frame.
            list();
        }
        catch (Exception error)
        {
            Log.logError("Global Update Error" + error.Message);
        }
    }
}
