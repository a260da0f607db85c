/*
 * Runs a script against the login types exposed under host, to show that scripts can bind
 * GameLoginView, create it from its URL and store it in a static field. The account and password
 * come from BootSettings, which is set before the script creates the view. Dispose resets both
 * statics, so no later test inherits them.
 */
using Orvek.Client.Host;
using Orvek.Engine.Ui;
using Orvek.Client.Tests.Framework.Scripts;
using OrvekTS;

namespace Orvek.Client.Tests.Login;

[Collection("Engine")]
public sealed class GameLoginBindingTests : IDisposable
{
    private readonly ScriptScope _scope;

    public GameLoginBindingTests()
    {
        _scope = new ScriptScope();
    }

    public void Dispose()
    {
        BootSettings.Current = new BootSettings();
        GameLoginView.gameLoginView = null;
        _scope.Dispose();
    }

    [Fact]
    public void Scripts_register_create_and_read_the_prefilled_view()
    {
        BootSettings.Current = new BootSettings { TestAccount = "1234", TestPassword = "654321" };
        LoginPackage.Add();

        // A view made with new has null members; one made by CreateObjectFromURL after BindAll has
        // them filled.
        var result = _scope.Run("""
            const T = host.OrvekTS;
            const bare = new T.GameLoginView();
            const before = [bare.m_account === null, bare.m_btn === null, T.GameLoginView.gameLoginView === null].join(',');
            new T.GameLoginBinder();
            T.GameLoginBinder.BindAll();
            const v = host.Orvek.Engine.Ui.UIPackage.CreateObjectFromURL(T.GameLoginView.URL);
            T.GameLoginView.gameLoginView = v;
            let clicks = 0;
            v.m_btn.onClick.Add(() => clicks++);
            v.m_btn.onClick.Call();
            T.GameLoginView.URL = 'ui://other';
            [before, T.GameLoginView.URL, v.m_account.text, v.m_password.text, v.m_btn.title, clicks,
             T.GameLoginView.gameLoginView === v].join('|');
            """);

        Assert.Equal("true,true,true|ui://rsx1bfmj7fhc2|1234|654321|登录|1|true", result);
        Assert.IsType<GameLoginView>(GameLoginView.gameLoginView);
    }
}
