using System.Globalization;
using Palmgrove.Game.Appearance.Rewards;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Rewards;

/// <summary>Writes the login streak's day count into the note's text, after the streak has counted this start.</summary>
public sealed class StreakLabel : MonoBehaviour
{
    public string format = "{0}";
    public Racha? racha;

    protected override void Update()
    {
        if (racha is not null && GetComponentInChildren<Text>(true) is { } text)
        {
            text.text = string.Format(CultureInfo.InvariantCulture, format, racha.currentStreak);
        }
    }
}
