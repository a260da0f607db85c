/*
 * Takes player statistics calls and discards them. The method bodies are empty, so no argument is
 * checked, stored or sent, null and negative values pass without an error, and calls may come in
 * any order. No state is shared between the methods.
 */
#pragma warning disable IDE0060 // The scripts call these entry points; this build reports nowhere.

/// <summary>Fixed entry points for player statistics. Every operation accepts its arguments and does nothing.</summary>
public class DataStat
{
    public static void UserRegister(string userId, string userName, int gender, int age, string invitationCode)
    {
    }

    /// <summary>
    /// Takes the same parameter list as UserUpdate. Neighbouring parameters often share a type, so
    /// swapped arguments compile and go unnoticed.
    /// </summary>
    public static void UserLogin(string userId, string userName, int gender, int age, string roleId, string roleName, int roleJob, int roleLevel, int roleCircleLevel, int roleAttackMin, int roleAttackMax)
    {
    }

    public static void UserUpdate(string userId, string userName, int gender, int age, string roleId, string roleName, int roleJob, int roleLevel, int roleCircleLevel, int roleAttackMin, int roleAttackMax)
    {
    }

    public static void SignIn(string userId, string data)
    {
    }

    /// <summary>
    /// Success and failure are told apart only by which method is called; PayFail has the same
    /// parameter list.
    /// </summary>
    public static void PaySuccess(string userId, string orderId, int amount, string currencyType, string paymentType, string itemId, int itemCount)
    {
    }

    public static void PayFail(string userId, string orderId, int amount, string currencyType, string paymentType, string itemId, int itemCount)
    {
    }

    public static void CreateRole(string roleId)
    {
    }

    public static void LevelPass(string userId, string roleId, string levelId)
    {
    }

    public static void GuideFinished(string userId, string content)
    {
    }

    public static void AchievementUnlock(string userId, string achievementId)
    {
    }

    public static void EnterView(string viewName)
    {
    }

    public static void ExitView(string viewName)
    {
    }

    public static void Event(string eventId, string parameters)
    {
    }
}
