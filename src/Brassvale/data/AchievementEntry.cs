namespace Brassvale.Data;

/// <summary>One achievement of achievements.csv: its id (which fixes the kind of its condition), name, condition as the player reads it, and threshold.</summary>
public sealed record AchievementEntry(string Id, string Name, string Condition, double Threshold);
