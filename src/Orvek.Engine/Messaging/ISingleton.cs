namespace Orvek.Engine.Messaging;

/// <summary>A singleton the <see cref="SingletonDriver"/> creates, ticks every frame and destroys.</summary>
public interface ISingleton
{
    void OnCreate(object? createParam);

    void OnUpdate();

    void OnDestroy();
}
