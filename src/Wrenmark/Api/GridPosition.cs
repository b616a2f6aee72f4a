namespace Wrenmark.Api;

/// <summary>A cell's place on the field, equal to the server's "pos_x" and "pos_y".</summary>
public readonly record struct GridPosition(int x, int y);
