namespace GlimmerVigil; internal static class GameInfo { public const string Name = "Glimmer Vigil"; }
