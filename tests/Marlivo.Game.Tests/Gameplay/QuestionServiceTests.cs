namespace Marlivo.Game.Tests.Gameplay;

public sealed class QuestionServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public QuestionServiceTests()
    {
        GameServices.Register(_host.Runtime);
        Category a = new() { Id = "a" }, b = new() { Id = "b" };
        _host.Runtime.Resources.Register("QuestionPack", () => new QuestionPack
        {
            Questions =
            [
                new SingleChoiceQuestion { Question = "q1", Categories = [a, b] },
                new SingleChoiceQuestion { Question = "q2", Categories = [b] },
                new SingleChoiceQuestion { Question = "q3", Categories = [a] },
            ],
        });
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("a", "q1 q3")]
    [InlineData("b", "q1 q2")]
    [InlineData("c", "")]
    [InlineData("A", "")]
    public void GetAllByCategory_KeepsPackOrder_AndComparesIdsExactly(string id, string expected)
        => Assert.Equal(expected, string.Join(" ", new QuestionService(_host.Runtime).GetAllByCategory(id).Select(q => q.Question)));

    /// <summary>
    /// Empty pieces are kept: "a||b" gives three categories, the middle one with an empty id.
    /// </summary>
    [Theory]
    [InlineData("a|b", new[] { "a", "b" })]
    [InlineData("a||b", new[] { "a", "", "b" })]
    [InlineData("", new[] { "" })]
    public void CreateCategories_SplitsAtEveryBar(string text, string[] ids)
        => Assert.Equal(ids, QuestionService.CreateCategories(text).Select(c => c.Id));
}
