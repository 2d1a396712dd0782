namespace CatapultKeep.Game; internal static class Placeholder { }
