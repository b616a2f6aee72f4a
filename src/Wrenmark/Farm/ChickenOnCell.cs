namespace Wrenmark.Farm;

/// <summary>A cell and the chicken type to be paid for on it: the buy-chicken window's argument.</summary>
public sealed record ChickenOnCell(Cell Cell, ChickenTypeResponse Chicken);
