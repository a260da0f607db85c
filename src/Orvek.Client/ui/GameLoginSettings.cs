namespace Orvek.Client.Ui;

/// <summary>
/// The values a test build prefills into the login boxes. They come from the settings file and are
/// empty unless it sets them; nothing writes them to the console, and <see cref="ToString"/> keeps
/// the password out of any log line that prints the object.
/// </summary>
public sealed class GameLoginSettings
{
    /// <summary>The settings the login view reads; replaced by the app before any view is built.</summary>
    public static GameLoginSettings Current { get; set; } = new();

    /// <summary>A four-digit test account, or empty for none.</summary>
    public string TestAccount { get; init; } = "";

    /// <summary>A six-digit test password, or empty for none.</summary>
    public string TestPassword { get; init; } = "";

    public override string ToString() =>
        $"GameLoginSettings {{ TestAccount set: {TestAccount.Length > 0}, TestPassword set: {TestPassword.Length > 0} }}";
}
