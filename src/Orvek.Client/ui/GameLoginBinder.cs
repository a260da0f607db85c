using Orvek.Engine.Ui;

namespace OrvekTS;

/// <summary>Registers the login view's class for its package item; the scripts call it before creating the item.</summary>
public class GameLoginBinder
{
    public static void BindAll() => UIObjectFactory.SetPackageItemExtension(GameLoginView.URL, () => new GameLoginView());
}
