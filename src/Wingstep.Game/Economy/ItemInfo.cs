/// <summary>One awarded or sold item as an item cell shows it.</summary>
/// <param name="IconName">Icon name; no use in this game sets one.</param>
/// <param name="Num">Count shown on the cell.</param>
/// <param name="ShowNum">Whether the count badge is shown.</param>
/// <param name="size">Uniform scale of the cell: 1 in the shop, 0.5 in the award panel.</param>
public sealed record ItemInfo(string? IconName, int Num, bool ShowNum, float size);
