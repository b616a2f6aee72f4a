namespace Wrenmark.RaylibHost;

/// <summary>The faces the window draws text in, by their names under Fonts/ in the program's resources.</summary>
public sealed record WindowFonts(string Regular, string Bold);
