namespace Tidehaven.Game.Interior;

/// <summary>The neighbour directions in which a piece joins its neighbours, as for auto-tiling.</summary>
public struct Combination : IEquatable<Combination>
{
    public bool left;
    public bool leftUp;
    public bool up;
    public bool rightUp;
    public bool right;
    public bool rightDown;
    public bool down;
    public bool leftDown;

    public readonly Combination oposite() => new()
    {
        left = !left, leftUp = !leftUp, up = !up, rightUp = !rightUp,
        right = !right, rightDown = !rightDown, down = !down, leftDown = !leftDown,
    };

    public void add(Combination c)
    {
        left |= c.left; leftUp |= c.leftUp; up |= c.up; rightUp |= c.rightUp;
        right |= c.right; rightDown |= c.rightDown; down |= c.down; leftDown |= c.leftDown;
    }

    public void sub(Combination c)
    {
        left &= !c.left; leftUp &= !c.leftUp; up &= !c.up; rightUp &= !c.rightUp;
        right &= !c.right; rightDown &= !c.rightDown; down &= !c.down; leftDown &= !c.leftDown;
    }

    /// <summary>Every direction set in <paramref name="b"/> is set here too.</summary>
    public readonly bool contains(Combination b)
    {
        var missing = b;
        missing.sub(this);
        return missing.count() == 0;
    }

    public readonly bool equals(Combination b) => Equals(b);

    public readonly bool Equals(Combination b) =>
        left == b.left && leftUp == b.leftUp && up == b.up && rightUp == b.rightUp
        && right == b.right && rightDown == b.rightDown && down == b.down && leftDown == b.leftDown;

    public override readonly bool Equals(object? obj) => obj is Combination c && Equals(c);

    public override readonly int GetHashCode() => Bits();

    readonly int Bits() =>
        (left ? 1 : 0) | (leftUp ? 2 : 0) | (up ? 4 : 0) | (rightUp ? 8 : 0)
        | (right ? 16 : 0) | (rightDown ? 32 : 0) | (down ? 64 : 0) | (leftDown ? 128 : 0);

    public readonly int count() => System.Numerics.BitOperations.PopCount((uint)Bits());

    /// <summary>One single-direction value per set direction: the straight sides first, then the corners.</summary>
    public readonly List<Combination> split()
    {
        var parts = new List<Combination>();
        if (left) parts.Add(new Combination { left = true });
        if (right) parts.Add(new Combination { right = true });
        if (up) parts.Add(new Combination { up = true });
        if (down) parts.Add(new Combination { down = true });
        if (leftUp) parts.Add(new Combination { leftUp = true });
        if (leftDown) parts.Add(new Combination { leftDown = true });
        if (rightUp) parts.Add(new Combination { rightUp = true });
        if (rightDown) parts.Add(new Combination { rightDown = true });
        return parts;
    }

    /// <summary>The 3 × 3 picture around the cell: "*" for a set direction, "-" for a clear one.</summary>
    public readonly string toString()
    {
        static char C(bool on) => on ? '*' : '-';
        return string.Concat(
            $"{C(leftUp)}{C(up)}{C(rightUp)}\n",
            $"{C(left)}*{C(right)}\n",
            $"{C(leftDown)}{C(down)}{C(rightDown)}\n");
    }

    public override readonly string ToString() => toString();
}

/// <summary>One auto-join variant of a piece: drawn for <see cref="combination"/>, tested on the directions of <see cref="mask"/>.</summary>
public struct AutoTileCombination
{
    public Combination combination;
    public Combination mask;
    public Tidehaven.Engine.SceneObject? obj;

    /// <summary>Whether <paramref name="c"/> agrees with the variant on every direction of the mask.</summary>
    public readonly bool valid(Combination c)
    {
        var differs = new Combination
        {
            left = c.left != combination.left, leftUp = c.leftUp != combination.leftUp,
            up = c.up != combination.up, rightUp = c.rightUp != combination.rightUp,
            right = c.right != combination.right, rightDown = c.rightDown != combination.rightDown,
            down = c.down != combination.down, leftDown = c.leftDown != combination.leftDown,
        };
        var inMask = differs;
        inMask.sub(mask.oposite());
        return inMask.count() == 0;
    }
}
