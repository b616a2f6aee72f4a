using Wrenmark.Engine;

namespace Wrenmark.Windows;

/// <summary>A window template registered with the pop-up manager under its type.</summary>
public sealed record PopUpTemplate(PopUpType Type, Template Template);
