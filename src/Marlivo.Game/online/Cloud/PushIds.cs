namespace Marlivo.Infrastructure.FireBase;

/// <summary>Unique child keys: 8 characters of the time in milliseconds, then 12 random ones; later keys sort after earlier ones.</summary>
public static class PushIds
{
    private const string Alphabet = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";
    private static readonly object Gate = new();
    private static readonly int[] LastRandom = new int[12];
    private static long _lastTime = -1;

    public static string Next() => Next(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());

    internal static string Next(long now)
    {
        lock (Gate)
        {
            if (now <= _lastTime)
            {
                // Same (or an earlier) millisecond: keep the time and count the random part up, so keys stay ordered.
                now = _lastTime;
                var i = LastRandom.Length - 1;
                while (i >= 0 && LastRandom[i] == Alphabet.Length - 1) LastRandom[i--] = 0;
                if (i < 0) now = ++_lastTime;
                else LastRandom[i]++;
            }
            else
            {
                for (var i = 0; i < LastRandom.Length; i++) LastRandom[i] = RandomNumberGenerator.GetInt32(Alphabet.Length);
            }
            _lastTime = now;
            var key = new char[20];
            var t = now;
            for (var i = 7; i >= 0; i--)
            {
                key[i] = Alphabet[(int)(t % 64)];
                t /= 64;
            }
            for (var i = 0; i < 12; i++) key[8 + i] = Alphabet[LastRandom[i]];
            return new string(key);
        }
    }
}
