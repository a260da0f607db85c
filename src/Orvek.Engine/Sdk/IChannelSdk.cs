namespace Orvek.Engine.Sdk;

/// <summary>
/// The distribution channel's login and payment SDK as the client sees it. Every operation that
/// awaits an outcome answers later through the registered <see cref="IChannelSdkListener"/>, on the
/// main thread; the two queries answer at once.
/// </summary>
public interface IChannelSdk
{
    /// <summary>Makes <paramref name="listener"/> the one receiver of every later outcome, replacing an earlier one.</summary>
    void RegisterListener(IChannelSdkListener listener);

    void Init();

    /// <summary>Answers with a login success or failure; a change of account may also be reported at any time.</summary>
    void Login();

    void Logout();

    void Pay(SdkOrderRecord order, SdkRoleRecord role);

    void ReportRoleCreate(SdkRoleRecord role);

    void ReportGameEntry(SdkRoleRecord role);

    void ReportRoleUpdate(SdkRoleRecord role);

    /// <summary>Whether the channel shows an exit dialog of its own; answered at once.</summary>
    bool HasOwnExitDialog();

    /// <summary>Runs the channel's exit flow; a confirmed exit is reported as exit succeeded.</summary>
    void RunExitFlow();

    /// <summary>Ends the game process.</summary>
    void EndGame();

    /// <summary>The integer that identifies the channel; answered at once.</summary>
    int ChannelType();
}
