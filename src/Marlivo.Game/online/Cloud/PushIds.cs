namespace Marlivo.Infrastructure.FireBase;

/// <summary>Unique child keys: 8 characters of the time in milliseconds, then 12 random ones; later keys sort after earlier ones.</summary>
/// <remarks>
/// One per database, on its run's calendar time, so two runs in one process never share the last key. The random part
/// stays cryptographic, not the run's seeded generator: keys of different devices meet on the server, and two devices
/// started on one seed must not make the same ones.
/// </remarks>
public sealed class PushIds(TimeProvider time)
{
    private const string Alphabet = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";
    private readonly object _gate = new();
    private readonly int[] _lastRandom = new int[12];
    private long _lastTime = -1;

    public string Next() => Next(time.GetUtcNow().ToUnixTimeMilliseconds());

    internal string Next(long now)
    {
        lock (_gate)
        {
            if (now <= _lastTime)
            {
                // Same (or an earlier) millisecond: keep the time and count the random part up, so keys stay ordered.
                now = _lastTime;
                var i = _lastRandom.Length - 1;
                while (i >= 0 && _lastRandom[i] == Alphabet.Length - 1) _lastRandom[i--] = 0;
                if (i < 0) now = ++_lastTime;
                else _lastRandom[i]++;
            }
            else
            {
                for (var i = 0; i < _lastRandom.Length; i++) _lastRandom[i] = RandomNumberGenerator.GetInt32(Alphabet.Length);
            }
            _lastTime = now;
            var key = new char[20];
            var t = now;
            for (var i = 7; i >= 0; i--)
            {
                key[i] = Alphabet[(int)(t % 64)];
                t /= 64;
            }
            for (var i = 0; i < 12; i++) key[8 + i] = Alphabet[_lastRandom[i]];
            return new string(key);
        }
    }
}
