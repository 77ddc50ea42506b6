namespace Vollmire.Engine.DI;

/// <summary>
/// Base of a factory class (one per product, usually nested in it as <c>Factory</c>). <c>Create</c> builds
/// the product with constructor injection: the given values fill the constructor parameters of their
/// type, the rest come from the container; then the product's inject members are filled. Override
/// <c>Create</c> for other forms. Bind with <see cref="DiContainer.BindFactory{TFactory}"/>.
/// </summary>
public abstract class FactoryBase
{
    [Inject] private DiContainer _container = null!;

    /// <summary>The container the factory was bound in.</summary>
    protected DiContainer Container => _container;

    protected TProduct Make<TProduct>() where TProduct : class => _container.Instantiate<TProduct>();

    /// <summary>Builds the product; each value fills the first free constructor parameter its declared type fits (null included).</summary>
    protected TProduct Make<TProduct>(Type[] types, params object?[] values) where TProduct : class =>
        (TProduct)_container.InstantiateTyped(typeof(TProduct), types, values);
}

public abstract class Factory<TProduct> : FactoryBase where TProduct : class
{
    public virtual TProduct Create() => Make<TProduct>();
}

public abstract class Factory<T1, TProduct> : FactoryBase where TProduct : class
{
    private static readonly Type[] Types = { typeof(T1) };

    public virtual TProduct Create(T1 a) => Make<TProduct>(Types, a);
}

public abstract class Factory<T1, T2, TProduct> : FactoryBase where TProduct : class
{
    private static readonly Type[] Types = { typeof(T1), typeof(T2) };

    public virtual TProduct Create(T1 a, T2 b) => Make<TProduct>(Types, a, b);
}

public abstract class Factory<T1, T2, T3, TProduct> : FactoryBase where TProduct : class
{
    private static readonly Type[] Types = { typeof(T1), typeof(T2), typeof(T3) };

    public virtual TProduct Create(T1 a, T2 b, T3 c) => Make<TProduct>(Types, a, b, c);
}

public abstract class Factory<T1, T2, T3, T4, TProduct> : FactoryBase where TProduct : class
{
    private static readonly Type[] Types = { typeof(T1), typeof(T2), typeof(T3), typeof(T4) };

    public virtual TProduct Create(T1 a, T2 b, T3 c, T4 d) => Make<TProduct>(Types, a, b, c, d);
}
