namespace Polyfit.LevelTool; internal static class Program { private static int Main() => 0; }
