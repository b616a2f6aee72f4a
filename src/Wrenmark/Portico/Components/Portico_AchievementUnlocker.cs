using System.Globalization;
using Wrenmark.Engine;
using Wrenmark.Engine.Platform;

namespace Wrenmark;

/// <summary>Bound to game events that unlock or lock an achievement; the percentage is a scene value.</summary>
public sealed class Portico_AchievementUnlocker : Component
{
    public Portico_Achievement? Achievement;
    public string Percent = "100";

    public int PercentValue => int.TryParse(Percent, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : 0;

    public void Unlock()
    {
        if (Achievement is null) Log.Error($"No achievement is set on {Name}.");
        else Achievement.Unlock(PercentValue);
    }

    public void Lock()
    {
        if (Achievement is null) Log.Error($"No achievement is set on {Name}.");
        else Achievement.Lock();
    }
}
