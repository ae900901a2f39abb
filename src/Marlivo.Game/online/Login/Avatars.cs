namespace Marlivo.App.UI;

/// <summary>An avatar picture and the name by which the player record and the cookie know it.</summary>
public sealed record AvatarPicture(string Name, Texture? Sprite);

public static class Avatars
{
    public const string Default = "Default";
    public const int Count = 12;

    /// <summary>The avatar list of the avatar widgets: "Default" first (the first picture), then avatar_02 to avatar_12.</summary>
    public static List<AvatarPicture> Load(ResourceStore resources)
    {
        var list = new List<AvatarPicture> { new(Default, resources.LoadTexture("avatars/avatar_01")) };
        for (var i = 2; i <= Count; i++)
        {
            var name = $"avatar_{i:00}";
            list.Add(new AvatarPicture(name, resources.LoadTexture("avatars/" + name)));
        }
        return list;
    }

    public static Texture? Find(IEnumerable<AvatarPicture> list, string name) => list.FirstOrDefault(a => a.Name == name)?.Sprite;
}
