/*
 * Checks CodeWarmup.Prepare, which compiles an assembly's methods and runs its static initialisers
 * ahead of use. The nested types are the test material: Prepare finds them by going through this
 * very assembly, so adding or removing types here changes what both tests cover.
 */
using System.Runtime.InteropServices;
using Xunit;

namespace CityMissions.Engine.Tests.Runtime;

public class CodeWarmupTests
{
    // Kinds of method the warm-up meets in the game: it compiles what it can and skips the rest,
    // and a throw here would end the warm-up on its worker without a word.
    private abstract class WithAbstract { public abstract int Value(); }

    private sealed class Constrained<T> where T : struct, IComparable<T>
    {
        public int Compare(T a, T b) => a.CompareTo(b);
    }

    private static class Natives
    {
        /// <summary>
        /// An extern method has no body to compile. Nothing here calls it, so it does no harm where
        /// libc is missing.
        /// </summary>
        [DllImport("libc", EntryPoint = "getpid")]
        public static extern int Pid();
    }

    private sealed class Generics
    {
        /// <summary>
        /// An open generic method cannot be compiled until its type arguments are known.
        /// </summary>
        public static T First<T>(IReadOnlyList<T> items) => items[0];
        public static T Least<T>(T a, T b) where T : IComparable<T> => a.CompareTo(b) <= 0 ? a : b;
        public readonly List<(int X, int Y)> Points = new();
        public IEnumerable<int> Count() { yield return 1; }
    }

    [Fact]
    public void Every_kind_of_method_is_compiled_or_passed_over_without_a_refusal()
    {
        var outcome = CodeWarmup.Prepare([typeof(CodeWarmupTests).Assembly], threads: 2);
        Assert.True(outcome.Compiled > 20, $"{outcome.Compiled} compiled");
        Assert.Equal(0, outcome.Refused);
    }

    /// <summary>
    /// Kept outside WithTable, so that reading the counter does not itself trigger the initialiser
    /// being counted.
    /// </summary>
    private static class Seen { public static int TablesMade; }

    private sealed class WithTable
    {
        public static readonly int[] Table = Make();

        private static int[] Make()
        {
            Seen.TablesMade++;
            return [1, 2, 3];
        }
    }

    /// <summary>
    /// Its initialiser throws, and that must not escape from Prepare.
    /// </summary>
    private sealed class BrokenTable
    {
        public static readonly int[] Table = Fail();

        private static int[] Fail() => throw new InvalidOperationException("a faulty table");
    }

    private sealed class Searched { }

    [Fact]
    public void Static_tables_and_the_comparers_of_searches_are_made_ahead_and_a_faulty_table_stays_quiet()
    {
        CodeWarmup.Prepare([typeof(CodeWarmupTests).Assembly], threads: 2);
        // Type initialisers run once per process, so this holds even if the other test has called
        // Prepare before.
        Assert.Equal(1, Seen.TablesMade);
        var list = new List<Searched> { new() };
        var other = new Searched();
        // The first Contains on a type creates its default comparer, which allocates. Zero bytes
        // shows it already existed; the list and the searched object are made before the count
        // starts.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool found = list.Contains(other);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(found);
        // The runtime remembers a failed initialiser and throws again at each access, so code that
        // really uses the table still learns of it.
        Assert.Throws<TypeInitializationException>(() => BrokenTable.Table);
    }
}
