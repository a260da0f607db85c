using Orvek.Client.Host;
using Orvek.Engine.Core;
using Orvek.Engine.Ui;
using Orvek.Scripting;

namespace OrvekTS;

/// <summary>
/// The test login screen: binds the account box, the password box and the login button of its
/// package item and prefills the boxes from the test settings when those are set. The values are
/// never written to the console.
/// </summary>
public class GameLoginView : UiComponent
{
    public const string URL = "ui://rsx1bfmj7fhc2";

    /// <summary>A slot the scripts keep a view in; the host never reads it.</summary>
    public static GameLoginView? gameLoginView;

    public UiTextField? m_account;

    public UiTextField? m_password;

    public UiButton? m_btn;

    public override void ConstructFromXML(ComponentData xml)
    {
        base.ConstructFromXML(xml);
        m_account = Child<UiTextField>("account");
        m_password = Child<UiTextField>("password");
        m_btn = Child<UiButton>("loginBtn");

        // An unset setting leaves the authored text alone rather than blanking it.
        var settings = BootSettings.Current;
        if (settings.TestAccount.Length > 0)
        {
            m_account.text = settings.TestAccount;
        }

        if (settings.TestPassword.Length > 0)
        {
            m_password.text = settings.TestPassword;
        }

        m_btn.onClick.Add(OnLogin);
    }

    /// <summary>The button's own handler does nothing; the scripts add theirs.</summary>
    [HostOnly]
    public void OnLogin()
    {
    }

    private T Child<T>(string childName)
        where T : UiObject
    {
        if (GetChild(childName) is T child)
        {
            return child;
        }

        var message = $"login view: the child \"{childName}\" is missing or is not a {typeof(T).Name}";
        EngineLog.Error(message);
        throw new InvalidOperationException(message);
    }
}
