namespace Vollmire.Support.Boosters;

/// <summary>Base of the small named assets that are compared only by identity.</summary>
public abstract class EmptyAsset
{
    protected EmptyAsset(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public override string ToString() => Name;
}

/// <summary>
/// Names one booster; compared by identity. Its name is the booster's key in the panel's save file, so a
/// saved booster is found again in every run and every build.
/// </summary>
public sealed class TagObject(string name) : EmptyAsset(name);

/// <summary>The kind of damage a booster multiplies. Every attacker carries one; two kinds are equal only when they are the same object.</summary>
public sealed class TypeObject(string name) : EmptyAsset(name);
