using Marlivo.Core.MiniGames.TowerDefense.App.Settings;

namespace Marlivo;

/// <summary>The root configuration asset: categories, the modes' settings and the preloaded question packs.</summary>
public class GameConfiguration
{
    public List<Category> Categories { get; set; } = new();
    /// <summary>Texture name of the any-category choice; nothing reads it.</summary>
    public string? AnyCategorySprite { get; set; }
    public ClassicModuleSettings ClassicModuleSettings { get; set; } = new();
    public RirovModuleSettings RirovModuleSettings { get; set; } = new();
    public ChallangeSettings ChallangeSettings { get; set; } = new();
    public ToweDefenseModuleSettings ToweDefenseModuleSettings { get; set; } = new();
    public QuestionPackSet PreloadedQuestionPacks { get; set; } = new();

    /// <summary>The category with that id, or null.</summary>
    public Category? FindCategory(string? id) => Categories.FirstOrDefault(c => c.Id == id);
}
