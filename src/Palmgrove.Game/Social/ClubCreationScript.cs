namespace Palmgrove.Game.Social;

/// <summary>Club founding. For now it holds the rule that turns a typed club name into the club's id.</summary>
public sealed class ClubCreationScript : MonoBehaviour
{
    /// <summary>"Club Náutico" → "club_nutico"; "Los Tigres 2024!" → "los_tigres_2024". An empty result is no valid id.</summary>
    public static string SanitizeClubName(string name) => ClubNames.SanitizeClubName(name);
}
