namespace Marlivo.Bench;

/// <summary>Draws the stress scene through the engine and through bare window calls, alternating, and compares them.</summary>
public static class WindowBench
{
    public static int Run(string[] args)
    {
        Console.WriteLine("window benchmark: not available in this build");
        return 0;
    }
}
