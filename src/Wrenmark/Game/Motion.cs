using Wrenmark.Engine;
using Wrenmark.Engine.Data;

namespace Wrenmark.Game;

/// <summary>The player's "reduced motion" choice: idle motion (hens, clouds) stops; feedback to actions stays.</summary>
public static class Motion
{
    public const string ReducedKey = "ReducedMotion";

    /// <summary>Raised with the new value when the player changes the setting.</summary>
    public static readonly StaticEvent<bool> Changed = new();

    public static bool Reduced => PlayerPrefs.GetInt(ReducedKey, 0) != 0;

    public static void SetReduced(bool reduced)
    {
        if (reduced == Reduced) return;
        PlayerPrefs.SetInt(ReducedKey, reduced ? 1 : 0);
        Changed.Raise(reduced);
    }
}
