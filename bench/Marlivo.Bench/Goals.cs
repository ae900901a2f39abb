namespace Marlivo.Bench;

/// <summary>
/// The goals one benchmark mode checks: each figure says "met" or "MISSED" where it is printed, the mode ends with one
/// line naming what missed, and its exit code is 1 when anything did.
/// </summary>
internal sealed class Goals(string mode)
{
    private readonly List<string> _missed = [];

    /// <summary>Records one goal; returns the word to print beside its figure.</summary>
    public string Check(string what, bool met)
    {
        if (!met) _missed.Add(what);
        return met ? "met" : "MISSED";
    }

    public bool AllMet => _missed.Count == 0;

    /// <summary>The closing line and the exit code.</summary>
    public int Finish()
    {
        Console.WriteLine(AllMet ? $"{mode}: every goal met" : $"{mode}: {_missed.Count} goal(s) MISSED: {string.Join("; ", _missed)}");
        return AllMet ? 0 : 1;
    }
}
