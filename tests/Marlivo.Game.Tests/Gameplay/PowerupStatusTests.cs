using Marlivo.App.UI.Widgets;

namespace Marlivo.Game.Tests.Gameplay;

public sealed class PowerupStatusTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public PowerupStatusTests() => _game.BootToHome();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Builds the shape the module writes to: an object with a "Counter" child that carries the
    /// label.
    /// </summary>
    private static SceneObject Display(SceneObject parent, string name)
    {
        var obj = parent.CreateChild(name);
        obj.CreateChild("Counter").AddComponent<Label>();
        return obj;
    }

    [Theory]
    [InlineData("Success", 1)]
    [InlineData("UserNotHaveBalance", 0)]
    [InlineData("not a status", 0)]
    // Only names count: the number of Success is not a status.
    [InlineData("1", 0)]
    public void APurchase_RefreshesTheStockAndTheCoins_AndPopsOnlyOnSuccess(string status, int pops)
    {
        var root = new SceneObject("Status");
        var skip = Display(root, "Skip");
        var money = Display(root, "Money");
        var skipPop = skip.AddComponent<PunchAnimation>();
        var module = root.AddComponent<QuestionHelperStatusModule>(s =>
        {
            s.Skip = skip;
            s.Money = money;
            s.SkipAnimation = skipPop;
        });
        _game.Runtime.AddRoot(root);
        _game.RunFrames(1);
        Assert.Equal("2", skip.Find("Counter")!.GetComponent<Label>()!.Text);

        new UserPowerupService(_game.Runtime.Data()).Update(PowerupType.Skip, 3);
        module.OnPurchaseSkip(status);

        Assert.Equal("5", skip.Find("Counter")!.GetComponent<Label>()!.Text);
        Assert.Equal("450", money.Find("Counter")!.GetComponent<Label>()!.Text);
        Assert.Equal(pops, skipPop.PlayCount);
    }
}
