namespace Wrenmark.Engine.Gui;

/// <summary>
/// A component that draws immediate-mode interface (ImGui.* calls) in <see cref="OnGui"/>, once a
/// frame while it is active and enabled, after the world and the canvases.
/// </summary>
public abstract class GuiBehaviour : Component
{
    // Tracked from construction so that subclasses need not remember to call a base OnEnable.
    protected GuiBehaviour()
    {
        if (Runtime.HasCurrent) ImmediateGui.For(Runtime.Current).Track(this);
    }

    /// <summary>Lower depths draw first; equal depths in the order the components were made.</summary>
    public int GuiDepth { get; set; }

    protected internal abstract void OnGui();

    /// <summary>
    /// Called each frame before the canvases and the components see the input, as the interface is on top
    /// of them: a key consumed here (<see cref="Hosting.InputState.Consume"/>) reaches nothing else.
    /// </summary>
    protected internal virtual void OnInput(Hosting.InputState input) { }
}
