/*
 * Fills a scrolling choice of past themes from catalogue answers. OnStart asks the service for
 * past themes; each answer refreshes the pins, clears the old items and builds new ones through
 * CreateItem, which also starts each item's picture downloads. OnCreate must run first, since it
 * makes the services OnStart uses.
 */
namespace Marlivo.Game.Themes;

/// <summary>The list of past themes: the pinned ones first, then the others, each in catalogue order.</summary>
public sealed class DynamicThemePopupChoice : Component
{
    public SceneObject? VerticalLayoutGroup;
    public ObjectTemplate? ItemTemplate;
    /// <summary>Shown while the list has no item.</summary>
    public SceneObject? EmptyState;
    private DynamicThemeService? _dynamicThemeService;
    private DynamicThemeFixedSettings _dynamicThemeFixed = new();
    private PreferenceService? _preferenceService;
    private readonly List<DynamicThemeChoiceItem> _items = new();

    public IReadOnlyList<DynamicThemeChoiceItem> Items => _items;

    protected override void OnCreate()
    {
        _dynamicThemeService = new DynamicThemeService(Runtime);
        _dynamicThemeFixed = new DynamicThemeFixedSettings();
        _preferenceService = new PreferenceService(Runtime.Settings);
    }

    protected override void OnStart()
    {
        Own(_dynamicThemeService!.GetlAll(_dynamicThemeService.IsPastTheme, themes =>
        {
            if (IsDestroyed) return;
            // Copied once because the two passes below both enumerate it.
            var list = themes.ToList();
            _preferenceService!.GetThemeFixed(f => _dynamicThemeFixed = f);
            // A later answer of the catalogue replaces the list rather than adding a second copy of it.
            Clear();
            // Two passes keep catalogue order within each group: A, B, C with only B pinned gives
            // B, A, C.
            foreach (var theme in list.Where(t => _dynamicThemeFixed.Any(t.Code))) CreateItem(theme);
            foreach (var theme in list.Where(t => !_dynamicThemeFixed.Any(t.Code))) CreateItem(theme);
            EmptyState?.SetActive(_items.Count == 0);
        }));
    }

    private void CreateItem(DynamicThemeEntity theme)
    {
        // Without a template or a parent nothing is added, so EmptyState shows even when themes
        // exist.
        if (ItemTemplate is null || VerticalLayoutGroup is null) return;
        var obj = ItemTemplate.Build();
        obj.Name = "Item_" + _items.Count;
        var item = obj.GetComponent<DynamicThemeChoiceItem>() ?? throw new InvalidOperationException("theme item template has no DynamicThemeChoiceItem");
        item.SetDynamicThemeEntity(theme);
        VerticalLayoutGroup.AddChild(obj);
        _items.Add(item);
        // Comes last: the module's Initialize swaps its picture list, and pictures requested
        // before that swap are dropped on arrival.
        item.DynamicThemeResouce?.CreateDynamicTexture(theme);
    }

    private void Clear()
    {
        foreach (var item in _items) item.Object.Destroy();
        _items.Clear();
    }
}
