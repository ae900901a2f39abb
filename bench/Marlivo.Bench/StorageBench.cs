namespace Marlivo.Bench;

/// <summary>Storage timings (the encrypted database and the settings store).</summary>
public static class StorageBench
{
    public static int Run(string[] args)
    {
        Console.WriteLine("storage benchmark: not available in this build");
        return 0;
    }
}
