using System.Numerics;

namespace Brimvale.Engine;

/// <summary>
/// A small deterministic generator (xoshiro128**), so a seed gives the same battle on every machine.
/// </summary>
public sealed class RandomGenerator
{
    private uint _s0, _s1, _s2, _s3;

    public RandomGenerator(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        // splitmix32 spreads a small seed over the whole state
        uint z = (uint)seed;
        _s0 = Mix(ref z); _s1 = Mix(ref z); _s2 = Mix(ref z); _s3 = Mix(ref z);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static uint Mix(ref uint z)
    {
        z += 0x9E3779B9;
        uint r = z;
        r = (r ^ (r >> 16)) * 0x85EBCA6B;
        r = (r ^ (r >> 13)) * 0xC2B2AE35;
        return r ^ (r >> 16);
    }

    public uint NextUInt() => Step(ref _s0, ref _s1, ref _s2, ref _s3);

    /// <summary>Three draws of <see cref="NextUInt"/> in turn, the state read and written once.</summary>
    public void NextUInt3(out uint a, out uint b, out uint c)
    {
        uint s0 = _s0, s1 = _s1, s2 = _s2, s3 = _s3;
        a = Step(ref s0, ref s1, ref s2, ref s3);
        b = Step(ref s0, ref s1, ref s2, ref s3);
        c = Step(ref s0, ref s1, ref s2, ref s3);
        _s0 = s0; _s1 = s1; _s2 = s2; _s3 = s3;
    }

    // One step of the generator over the state given.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static uint Step(ref uint s0, ref uint s1, ref uint s2, ref uint s3)
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1] (both ends reachable, as the game expects of "a random float").</summary>
    public float Value() => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>Uniform integer in [min, max); returns min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(NextUInt() % (uint)(max - min));
    }

    public Vector2 InsideUnitCircle()
    {
        var angle = Value() * MathF.Tau;
        var r = MathF.Sqrt(Value());
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }
}

/// <summary>The battle's one random generator, owned by the current runtime.</summary>
public static class Random
{
    private static RandomGenerator Gen => Runtime.Require().Random;

    public static void InitState(int seed) => Gen.Reseed(seed);
    public static float Value => Gen.Value();
    public static float Range(float min, float max) => Gen.Range(min, max);
    public static int Range(int min, int max) => Gen.Range(min, max);
    public static Vector2 InsideUnitCircle => Gen.InsideUnitCircle();
}
