/*
 * Checks that the login item turns into a GameLoginView only after GameLoginBinder has registered
 * it, and that its boxes then show the accounts set in BootSettings. A test sets the settings it
 * needs, adds the package, binds, and only then creates the object by URL, since creation is where
 * the children are looked up and filled. The settings, the log event and the view's instance field
 * are static, so the constructor hooks the log and Dispose undoes it all between cases.
 */
using Orvek.Client.Host;
using Orvek.Engine.Core;
using Orvek.Engine.Testing;
using Orvek.Engine.Ui;
using OrvekTS;

namespace Orvek.Client.Tests.Login;

[Collection("Engine")]
public sealed class GameLoginViewTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();
    private readonly List<string> _log = new();

    public GameLoginViewTests()
    {
        EngineLog.Output = TextWriter.Null;
        EngineLog.MessageLogged += OnLog;
    }

    public void Dispose()
    {
        EngineLog.MessageLogged -= OnLog;
        EngineLog.Output = Console.Error;
        // Static state outlives the test instance, so a test account left here would prefill the
        // boxes of a later case.
        BootSettings.Current = new BootSettings();
        GameLoginView.gameLoginView = null;
        _engine.Dispose();
    }

    /// <summary>
    /// The severity goes in front so that a test can tell an error from other lines by its "Error:
    /// " prefix.
    /// </summary>
    private void OnLog(LogEntry e) => _log.Add(e.Severity + ": " + e.Text);

    [Theory]
    [InlineData("", "", "authored", "")]
    [InlineData("1234", "654321", "1234", "654321")]
    [InlineData("1234", "", "1234", "")]
    [InlineData("", "654321", "authored", "654321")]
    public void Bound_item_prefills_only_the_boxes_whose_setting_is_set(string account, string password, string shownAccount, string shownPassword)
    {
        BootSettings.Current = new BootSettings { TestAccount = account, TestPassword = password };
        LoginPackage.Add();
        GameLoginBinder.BindAll();
        // Binding twice must be harmless: the item still has to come out as a GameLoginView.
        GameLoginBinder.BindAll();

        var view = Assert.IsType<GameLoginView>(UIPackage.CreateObjectFromURL(GameLoginView.URL));

        Assert.Same(view.GetChild("account"), view.m_account);
        Assert.Same(view.GetChild("password"), view.m_password);
        Assert.Same(view.GetChild("loginBtn"), view.m_btn);
        Assert.Equal(shownAccount, view.m_account!.text);
        Assert.Equal(shownPassword, view.m_password!.text);

        // The view's own click handler changes nothing.
        view.m_btn!.onClick.Call();
        Assert.Equal(shownAccount, view.m_account.text);
        Assert.Equal(shownPassword, view.m_password.text);
        // Every string contains the empty string, so the length check keeps rows without a
        // password from failing on any logged line.
        Assert.DoesNotContain(_log, l => password.Length > 0 && l.Contains(password, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_registration_the_item_is_a_plain_component_left_as_authored()
    {
        BootSettings.Current = new BootSettings { TestAccount = "1234", TestPassword = "654321" };
        LoginPackage.Add();

        var obj = UIPackage.CreateObjectFromURL(GameLoginView.URL);

        // Compares the exact type, because a check that accepts derived types could let a bound
        // view through.
        Assert.Equal(typeof(UiComponent), obj!.GetType());
        Assert.Equal("authored", obj.asCom!.GetChild("account")!.asTextField!.text);
        Assert.Equal("", obj.asCom.GetChild("password")!.asTextField!.text);
    }

    [Theory]
    [InlineData("\"name\": \"password\"", "\"name\": \"secret\"", "password")]
    [InlineData("\"type\": \"input\", \"name\": \"account\"", "\"type\": \"image\", \"name\": \"account\"", "account")]
    [InlineData("\"src\": \"btn01\", \"name\": \"loginBtn\"", "\"type\": \"text\", \"name\": \"loginBtn\"", "loginBtn")]
    public void A_missing_or_wrong_kind_of_child_fails_the_construction_with_a_console_error(string from, string to, string child)
    {
        // WithChild returns the JSON unchanged when the text is not found, so each row must match
        // the spacing of LoginPackage.Valid exactly. Otherwise the package stays valid and nothing
        // is thrown.
        LoginPackage.Add(LoginPackage.WithChild(from, to));
        GameLoginBinder.BindAll();

        var e = Assert.Throws<InvalidOperationException>(() => UIPackage.CreateObjectFromURL(GameLoginView.URL));

        Assert.Contains('"' + child + '"', e.Message, StringComparison.Ordinal);
        Assert.Contains(_log, l => l.StartsWith("Error: ", StringComparison.Ordinal) && l.Contains(child, StringComparison.Ordinal));
    }
}
