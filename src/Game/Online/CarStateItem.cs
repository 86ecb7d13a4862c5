namespace Avtopark.Game.Online;

/// <summary>One value of a car's networked state: its field name, what it holds, and when it travels.</summary>
public sealed record CarStateItem(int Number, string Field, CarStateKind Kind, CarStateCondition Condition);
