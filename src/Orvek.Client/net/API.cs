/*
 * Gives scripts static entry points that pass HTTP requests to the shared HttpReq instance, frame
 * callbacks to the dispatcher found by name, and text to the system clipboard. The two transform
 * helpers do their own work: both check that the object is alive before writing, so a call on a
 * destroyed one does nothing.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Net;

namespace OrvekTS;

/// <summary>Small services the scripts call directly; it holds no state.</summary>
public class API
{
    public API()
    {
    }

    public static void HttpReqGet(string url, Action<string>? callback, params string[] headers) =>
        HttpReq.Instance.Get(url, callback, headers);

    public static void HttpReqPost(string url, string data, Action<string>? callback, params string[] headers) =>
        HttpReq.Instance.Post(url, data, callback, headers);

    public static void HttpPost(string url, string data, Action<string>? callback, params string[] headers) =>
        HttpReq.Instance.HttpPost(url, data, callback, headers);

    /// <summary>Only "Update", "LateUpdate" and "FixedUpdate" have a dispatcher; any other name fails.</summary>
    public static void AddAction(string actionName, Action action) =>
        Behaviour.GetStaticInstance(actionName)!.AddAction(actionName, action);

    /// <summary>
    /// The name picks the dispatcher, so pass the one the action was added under.
    /// </summary>
    public static void RemoveAction(string actionName, Action action) =>
        Behaviour.GetStaticInstance(actionName)!.RemoveAction(actionName, action);

    public static void CopyToClipboard(string text) => SystemClipboard.Text = text;

    /// <summary>Places <paramref name="go"/> at (x, y) with the map's depth for y.</summary>
    public static void UpdateGOPosition(SceneObject go, float x, float y)
    {
        if (!EngineObject.IsAlive(go))
        {
            return;
        }
        // Depth comes from y alone, so an earlier z is overwritten.
        go.Transform.Position = new Vector3(x, y, MapUtil.GetPixelZ(y));
    }

    public static void UpdateGORotation(SceneObject go, float deg, bool global = false)
    {
        if (!EngineObject.IsAlive(go))
        {
            return;
        }
        // The turn is about the y axis; x and z angles become 0, replacing any earlier tilt.
        var angles = new Vector3(0f, deg, 0f);
        if (global)
        {
            go.Transform.EulerAngles = angles;
        }
        else
        {
            go.Transform.LocalEulerAngles = angles;
        }
    }
}
