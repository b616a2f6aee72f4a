using System.Numerics;

namespace Wrenmark.Engine.Hosting;

/// <summary>What a window host does for the frame loop: size, input, drawing, screenshots.</summary>
public interface IHostBackend : IDisposable
{
    Vector2 WindowSize { get; }
    bool CloseRequested { get; }
    /// <summary>Fills this frame's input.</summary>
    void PollInput(InputState input);
    /// <summary>Draws the frame and shows it.</summary>
    void Present(DrawList draw);
    /// <summary>Writes the last presented frame as a PNG.</summary>
    bool SaveScreenshot(string path);
    /// <summary>Minimised or without focus: the game counts as paused meanwhile.</summary>
    bool IsInBackground => false;
    /// <summary>Takes in the window's events on a frame that is not presented, as presenting would.</summary>
    void SkipPresent() { }
}
