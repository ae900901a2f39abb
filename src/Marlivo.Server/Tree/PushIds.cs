using System.Security.Cryptography;

namespace Marlivo.Server.Tree;

/// <summary>
/// Time-ordered child keys: 8 characters of milliseconds since the epoch and 12 random ones, all from an alphabet
/// sorted in ASCII order, so keys sort by creation time as plain strings.
/// </summary>
public sealed class PushIds(TimeProvider time)
{
    public const string Alphabet = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";

    private readonly object _gate = new();
    private readonly int[] _random = new int[12];
    private long _lastTime = -1;

    public string Next() => Next(time.GetUtcNow().ToUnixTimeMilliseconds());

    public string Next(long unixMilliseconds)
    {
        Span<char> id = stackalloc char[20];
        lock (_gate)
        {
            // Two keys in the same millisecond (or a clock that went back) keep their order by counting up the
            // random part of the previous key instead of drawing a new one.
            if (unixMilliseconds <= _lastTime)
            {
                unixMilliseconds = _lastTime;
                var i = 11;
                while (i >= 0 && _random[i] == 63)
                    _random[i--] = 0;
                if (i < 0)
                    unixMilliseconds = ++_lastTime;
                else
                    _random[i]++;
            }
            else
            {
                for (var i = 0; i < 12; i++)
                    _random[i] = RandomNumberGenerator.GetInt32(64);
            }
            _lastTime = unixMilliseconds;
            var time = unixMilliseconds;
            for (var i = 7; i >= 0; i--)
            {
                id[i] = Alphabet[(int)(time % 64)];
                time /= 64;
            }
            for (var i = 0; i < 12; i++)
                id[8 + i] = Alphabet[_random[i]];
        }
        return new string(id);
    }
}
