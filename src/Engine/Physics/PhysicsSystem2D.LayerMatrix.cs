using Lanternfall.Engine.Core;

namespace Lanternfall.Engine.Physics;

// The layer collision matrix of the current host; the game sets it before or after the host starts.
public sealed partial class PhysicsSystem2D
{
    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> make contacts. All pairs do by default.</summary>
    public static void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            LayerMasks[a] |= 1 << b;
            LayerMasks[b] |= 1 << a;
        }
        else
        {
            LayerMasks[a] &= ~(1 << b);
            LayerMasks[b] &= ~(1 << a);
        }
    }

    public static bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (LayerMasks[a] & (1 << b)) == 0;
    }

    /// <summary>Bit mask of the layers that <paramref name="layer"/> makes contacts with.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return LayerMasks[layer];
    }

    public static void ResetLayerCollisions() => Array.Fill(LayerMasks, AllLayers);

    private static int[] NewLayerMasks()
    {
        var m = new int[Layers.Count];
        Array.Fill(m, AllLayers);
        return m;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }
}
