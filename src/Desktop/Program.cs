namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("photocard: " + string.Join(' ', args));
        return 0;
    }
}
