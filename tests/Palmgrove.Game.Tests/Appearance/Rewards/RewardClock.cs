/*
 * Gives a test one device whose calendar clock, zone and culture are set in the constructor, so
 * that day rules can be tried at a chosen second. A test stores preferences through Prefs, builds
 * the component with Start, then reads what it wrote with Text and Int. Preferences and game
 * objects are touched inside Device.World.Enter(), so callers don't enter the world themselves.
 * The clock owns its device and disposes it.
 */
using System.Globalization;
using Palmgrove.Platform.Timing;

namespace Palmgrove.Game.Tests.Appearance.Rewards;

/// <summary>A device whose calendar clock, zone and culture a test sets, with one reward component on it.</summary>
sealed class RewardClock : IDisposable
{
    public RewardClock(string utc, int zoneHours = 0, string culture = "es-ES")
    {
        Device = new TestWorld("rewards");
        Clock.Set(At(utc));
        Clock.LocalZone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(zoneHours), "test", "test");
        Clock.Culture = CultureInfo.GetCultureInfo(culture);
    }

    public TestWorld Device { get; }

    public WallClock Clock => Device.World.WallClock;

    /// <summary>
    /// Parse leaves the hour as written, and SpecifyKind only labels it UTC. "2030-01-01T23:59:59"
    /// therefore stays 23:59:59 whatever zone the test machine is in.
    /// </summary>
    public static DateTime At(string utc) => DateTime.SpecifyKind(DateTime.Parse(utc, CultureInfo.InvariantCulture), DateTimeKind.Utc);

    public void Prefs(Action set)
    {
        using (Device.World.Enter())
        {
            set();
        }
    }

    public string? Text(string key)
    {
        using (Device.World.Enter())
        {
            // Null means the key was never written, which GetString alone couldn't tell from a
            // stored empty text.
            return PlayerPrefs.HasKey(key) ? PlayerPrefs.GetString(key, "") : null;
        }
    }

    public int Int(string key, int absent)
    {
        using (Device.World.Enter())
        {
            return PlayerPrefs.GetInt(key, absent);
        }
    }

    /// <summary>A component of type <typeparamref name="T"/> with a shown object, started by one frame.</summary>
    public (T Component, GameObject Shown) Start<T>(Action<T, GameObject> wire) where T : MonoBehaviour, new()
    {
        T component = null!;
        GameObject shown = null!;
        using (Device.World.Enter())
        {
            shown = new GameObject("Shown");
            shown.SetActive(false);
            var host = new GameObject(typeof(T).Name);
            // The host stays inactive until wire has run, so the component's fields are set before
            // activation and before the frame stepped below.
            host.SetActive(false);
            component = host.AddComponent<T>();
            wire(component, shown);
            host.SetActive(true);
        }
        Device.Step();
        return (component, shown);
    }

    public void Dispose() => Device.Dispose();
}
