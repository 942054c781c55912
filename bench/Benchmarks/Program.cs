/*
 * Prints its arguments on one line and returns 0.
 */
namespace Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("benchmarks: " + string.Join(' ', args));
        return 0;
    }
}
