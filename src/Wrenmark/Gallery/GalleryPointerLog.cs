using Wrenmark.Engine;
using Wrenmark.Engine.Platform;

namespace Wrenmark.Gallery;

/// <summary>
/// Logs each press of the pointer as a frame saw it, so whoever drives the gallery from outside can
/// hold a press until the game has it instead of guessing how long a frame takes.
/// </summary>
public sealed class GalleryPointerLog : Component
{
    private int _presses;

    protected override void Update()
    {
        var input = Runtime.Current.Input;
        if (!input.PointerDown) return;
        _presses++;
        Log.Info($"Gallery: pointer down ({_presses}) at {input.PointerPosition.X:0},{input.PointerPosition.Y:0}");
    }
}
