namespace CatapultKeep.Stress;

/// <summary>What one battle size measured.</summary>
internal sealed record StressResult(
    int PerSide,
    int Frames,
    double MedianMs,
    double P99Ms,
    double MaxMs,
    double CpuMedianMs,
    double CpuP99Ms,
    double BytesPerFrame,
    int FramesThatAllocated,
    int WaitingTasks,
    int WaitingRuns,
    int PolledTasks,
    double SimulatedPerWallSecond,
    int UnitsAliveAtEnd,
    int ProjectilesSeen,
    PhaseShares Shares,
    string BytesPerFrameByPhase,
    string BroadPhasePairs,
    CrowdDensity Density);
