using System.Text;

namespace Drillway.Tests;

/// <summary>Damages a file's bytes the way a bad write, a bad edit or a hostile hand would, for the fuzz tests.</summary>
internal static class ByteMutations
{
    /// <summary>One to three changes: a byte changed, a run cut out (up to <paramref name="longestCut"/>), one of <paramref name="tokens"/> put in, or the end cut off.</summary>
    public static byte[] Mutate(byte[] bytes, Random random, string[] tokens, int longestCut)
    {
        var list = new List<byte>(bytes);
        for (int m = random.Next(1, 4); m > 0 && list.Count > 0; m--)
        {
            int at = random.Next(list.Count);
            switch (random.Next(4))
            {
                case 0:
                    list[at] = (byte)random.Next(256);
                    break;
                case 1:
                    list.RemoveRange(at, Math.Min(random.Next(1, longestCut), list.Count - at));
                    break;
                case 2:
                    list.InsertRange(at, Encoding.UTF8.GetBytes(tokens[random.Next(tokens.Length)]));
                    break;
                default:
                    list.RemoveRange(at, list.Count - at);
                    break;
            }
        }
        return [.. list];
    }
}
