/*
 * Passes each read and write straight to Raylib, keeping no copy; null becomes empty text both
 * ways.
 */
using Raylib_cs;
using Wrenmark.Engine.Hosting;

namespace Wrenmark.RaylibHost;

/// <summary>The desktop's clipboard through Raylib.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }
}
