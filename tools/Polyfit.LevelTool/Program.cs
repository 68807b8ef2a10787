namespace Polyfit.LevelTool;

/// <summary>polyfit-levels: generate, validate, solve and describe levels and the catalogue.</summary>
internal static class Program
{
    private static int Main(string[] args) => ToolCommandLine.Run(args, Console.Out, Console.Error);
}
