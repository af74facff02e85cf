/*
 * Supplies the program's entry point, which returns at once and starts no benchmark.
 */
namespace Kalvex.Benchmarks;

internal static class Program
{
    private static void Main() { }
}
