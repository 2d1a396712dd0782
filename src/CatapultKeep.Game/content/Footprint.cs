using System.Numerics;

namespace CatapultKeep.Game;

/// <summary>Ground that something stands on (the castle, an obstacle), in the level's space: where ground cover may not grow.</summary>
internal readonly record struct Footprint(Vector3 Center, Vector3 Size, float YawDegrees);
