namespace Palmgrove.Game.Startup;

// A player who was here before, in the middle of the first start: routed by the name the device copy keeps or by
// the signed-in account's document, never asked again and never reset.
public sealed partial class InputFieldManager
{
    async Task ContinueFirstStart()
    {
        hasCompletedIntro = true;
        SetShown(cinematicaIntro, false);
        SetShown(comoTeLLamas, false);
        Debug.Log("Returning player: the first start goes on from the character editor.");
        var initializer = Initializer;
        if (initializer.IsAlive())
        {
            // Keeps the stored account; a missing document is made create-only, so nothing of it is overwritten.
            await initializer.InitializePlayerProfile();
        }
        if (this.IsAlive())
        {
            OpenEditor();
        }
    }

    async Task RouteByDocument()
    {
        var uid = Auth.CurrentUser!.UserId;
        DocumentSnapshot? document = null;
        try
        {
            document = await CloudServices.Current.Database.Collection("players").Document(uid).GetSnapshotAsync();
        }
        catch (CloudException ex)
        {
            // Not known to play: the first start runs as on a new device, and its save keeps whatever the document holds.
            Debug.LogWarning("No se pudo comprobar el documento del jugador: " + ex.Message);
        }
        if (!this.IsAlive())
        {
            return;
        }
        var name = document is { Exists: true } && document.TryGetValue<string>("playerName", out var stored) ? stored : "";
        if (string.IsNullOrEmpty(name) || customization is null)
        {
            StartIntro();
            return;
        }
        customization.playerName = name;
        if (document!.TryGetValue<bool>("maleGender", out var male))
        {
            customization.maleGender = male ? 1 : 0;
        }
        if (document.TryGetValue<string>("playerClub", out var club) && club.Length > 0)
        {
            customization.playerClub = club;
        }
        LocalCustomizationCache.Save(customization);
        await ContinueFirstStart();
    }
}
