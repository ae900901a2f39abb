/*
 * Checks which log lines a capture hears, by comparing the exact lines collected. One test runs
 * two capturing flows side by side, the other nests two captures in one flow.
 */
namespace Marlivo.Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public async Task ACapture_HearsItsOwnFlowAndTheWorkItStarts_NeverAnotherFlow_AndNothingOnceClosed()
    {
        // Holds each flow until both captures are open; otherwise one could finish before the
        // other began, and a leak between them would go unseen. The timeout keeps a lost partner
        // from hanging the test.
        var bothCapturing = new Barrier(2);
        async Task<List<string>> Flow(string name)
        {
            await Task.Yield();
            var heard = new List<string>();
            using (Log.Capture((_, line) => { lock (heard) heard.Add(line); }))
            {
                bothCapturing.SignalAndWait(TimeSpan.FromSeconds(10));
                Log.Info($"{name} on its flow");
                await Task.Run(() => Log.Warning($"{name} from work it started"));
            }
            Log.Info($"{name} after the capture closed");
            return heard;
        }

        var results = await Task.WhenAll(Task.Run(() => Flow("a")), Task.Run(() => Flow("b")));

        Assert.Equal(["a on its flow", "a from work it started"], results[0]);
        Assert.Equal(["b on its flow", "b from work it started"], results[1]);
    }

    [Fact]
    public void NestedCaptures_BothHear_AndClosingTheOuterFirstLeavesTheInnerHearing()
    {
        var outer = new List<string>();
        var inner = new List<string>();
        var outerCapture = Log.Capture((_, line) => outer.Add(line));
        var innerCapture = Log.Capture((_, line) => inner.Add(line));
        Log.Info("one");
        // Closed in the order of opening, not the reverse, so captures must not depend on stack
        // order.
        outerCapture.Dispose();
        Log.Info("two");
        innerCapture.Dispose();
        Log.Info("three");
        Assert.Equal(["one"], outer);
        Assert.Equal(["one", "two"], inner);
    }
}
