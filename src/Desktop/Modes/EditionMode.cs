namespace Desktop.Modes;

/// <summary>Runs one edition of the app.</summary>
public static class EditionMode
{
    public static int Run(CommandLine line)
    {
        Console.WriteLine("edition " + line.Mode);
        return 0;
    }
}
