using Orvek.Engine.Core;

/// <summary>One numbered attach slot of a model.</summary>
[Serializable]
public class GameObjectIndex
{
    public int id;

    public SceneObject? gameObject;

    public GameObjectIndex(int id, SceneObject? go)
    {
        this.id = id;
        gameObject = go;
    }
}
