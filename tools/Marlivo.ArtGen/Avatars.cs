namespace Marlivo.ArtGen;
public static class Avatars
{
    public const int Count = 12;
    public static Canvas Make(int n) => new(256, 256);
}
