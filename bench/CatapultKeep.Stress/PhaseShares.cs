namespace CatapultKeep.Stress;

/// <summary>How a measured stretch of frames split its time, as fractions of the whole.</summary>
internal readonly record struct PhaseShares(double Physics, double Navigation, double Tasks, double Animation, double Update, double Other);
