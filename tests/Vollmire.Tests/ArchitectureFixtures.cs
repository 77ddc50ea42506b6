// Two tiny "folders" for the architecture reader's own test: each type in FixtureHigh names FixtureLow in one way.

namespace Vollmire.FixtureLow
{
    public class Base;

    public interface ISomething;

    /// <summary>
    /// The target of most fixtures. Nothing in this namespace may name FixtureHigh, as the test
    /// also checks that no edge starts here.
    /// </summary>
    public sealed class Thing
    {
        public static int Count;

        public static void Touch() => Count++;
    }

    [AttributeUsage(AttributeTargets.All)]
    public sealed class MarkAttribute : Attribute;
}

namespace Vollmire.FixtureHigh
{
    using Vollmire.FixtureLow;

    public sealed class ByBaseType : Base;

    public sealed class ByInterface : ISomething;

    public sealed class ByField
    {
        public Thing? Value;
    }

    public sealed class ByProperty
    {
        public Thing? Value { get; set; }
    }

    public sealed class ByParameter
    {
        /// <summary>
        /// Takes object, so that only Take's signature names Thing.
        /// </summary>
        public static int Use(object? thing) => thing is null ? 0 : 1;

        public static void Take(Thing thing) => _ = Use(thing);
    }

    public sealed class ByReturn
    {
        /// <summary>
        /// Returns null, so the return type is the only mention.
        /// </summary>
        public static Thing? Make() => null;
    }

    public sealed class ByGenericArgument
    {
        public readonly List<Thing> Items = [];
    }

    public sealed class ByArray
    {
        /// <summary>
        /// Declared as object, which leaves the array creation in the body as the only reference.
        /// </summary>
        public static object Make() => new Thing[1];
    }

    [Mark]
    public sealed class ByAttribute;

    public sealed class ByStaticCall
    {
        public static void Run() => Thing.Touch();
    }

    public sealed class ByStaticField
    {
        public static int Read() => Thing.Count;
    }

    public sealed class ByTypeTest
    {
        public static bool Is(object o) => o is Thing;
    }

    public sealed class ByTypeOf
    {
        public static Type Get() => typeof(Thing);
    }

    public sealed class ByNestedType
    {
        /// <summary>
        /// The test expects this use under the outer type's name, ByNestedType, not under Inner.
        /// </summary>
        public sealed class Inner
        {
            public static void Run() => Thing.Touch();
        }
    }

    public sealed class ByLambda
    {
        /// <summary>
        /// Capturing n puts the lambda's body in a closure class, yet the use must still be
        /// reported as ByLambda's.
        /// </summary>
        public static Action Make(int n) => () => Thing.Count += n;
    }

    public sealed class ByConstraint
    {
        /// <summary>
        /// The body names only T, so ISomething appears in the constraint alone.
        /// </summary>
        public static int Count<T>(T item) where T : ISomething => item is null ? 0 : 1;
    }
}
