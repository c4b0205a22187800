namespace Palmgrove.Game.Appearance;

/// <summary>
/// Whether the device copy's gender and look may be taken without asking the cloud. The trust marks are
/// device preferences; they hold for the account they were set for ("CacheUpdate_Account"), so a copy written
/// while another account was signed in is read from the cloud again.
/// </summary>
public static class LookTrust
{
    public const string Gender = "CacheUpdate_Gender";
    public const string Customization = "CacheUpdate_Customization";
    public const string Account = "CacheUpdate_Account";

    /// <summary>True when <paramref name="mark"/> is set for <paramref name="account"/>.</summary>
    public static bool Trusted(string mark, string account) =>
        PlayerPrefs.GetInt(mark, 0) > 0 && account.Length > 0 && PlayerPrefs.GetString(Account, "") == account;

    /// <summary>Sets <paramref name="mark"/> for <paramref name="account"/>; the marks of another account are dropped first.</summary>
    public static void Trust(string mark, string account)
    {
        if (account.Length == 0)
        {
            return;
        }
        if (PlayerPrefs.GetString(Account, "") != account)
        {
            PlayerPrefs.SetInt(Gender, 0);
            PlayerPrefs.SetInt(Customization, 0);
            PlayerPrefs.SetString(Account, account);
        }
        PlayerPrefs.SetInt(mark, 1);
        PlayerPrefs.Save();
    }
}
