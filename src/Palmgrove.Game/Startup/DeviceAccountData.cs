namespace Palmgrove.Game.Startup;

/// <summary>
/// What this device keeps of the signed-in account: the device copy, the club scarf picture, the look's trust marks
/// and the player's name, gender and club preferences. An account change forgets all of it, so nothing of the
/// other account is left on the device and the next screen reads the new account from the cloud.
/// </summary>
public static class DeviceAccountData
{
    static readonly string[] Preferences =
    [
        Appearance.LookTrust.Gender, Appearance.LookTrust.Customization, Appearance.LookTrust.Account,
        "playerName", "maleGender", "playerClub",
    ];

    static readonly string[] Files = [LocalCustomizationCache.FileName, TitleScreenDataManager.ScarfFileName, "clubScarfEdited.png"];

    public static void Forget()
    {
        foreach (var file in Files)
        {
            try
            {
                File.Delete(Path.Combine(Application.persistentDataPath, file));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Error borrando {file}: {ex.Message}");
            }
        }
        foreach (var key in Preferences)
        {
            PlayerPrefs.DeleteKey(key);
        }
        PlayerPrefs.Save();
    }
}
