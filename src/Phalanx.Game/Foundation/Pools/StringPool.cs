/*
 * Parks StringBuilder instances for reuse, emptied on return by Clear, which yields the same
 * builder.
 */
using System.Text;

namespace Phalanx.Game.Foundation.Pools;

public sealed class StringPool : AbstractObjectPool<StringBuilder>
{
    protected override StringBuilder CreateObject(string key) => new();
    protected override StringBuilder ResetObject(StringBuilder t) => t.Clear();
}
