/*
 * Names the event type that Button raises, adding nothing to UiEvent.
 */
namespace Wrenmark.Engine.UI;

public sealed class ButtonClickedEvent : UiEvent;
