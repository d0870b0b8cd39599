namespace Oskel.Games.Tilvo;

/// <summary>The free lanes of the open path, which carry over from one path to the next.</summary>
public readonly record struct FreeLanes(int FreeX, int PrevFreeX, int FreeY, int PrevFreeY);

/// <summary>
/// What one path is laid from: the seed of the run's own stream of random numbers and, on the open path, the free
/// lanes it starts from (null there: the lanes the path before left). A daily path names its day.
/// </summary>
public readonly record struct PathPlan(int Seed, FreeLanes? Lanes = null, DateOnly? Day = null);
