namespace Featherfall;

/// <summary>One line to standard error that never throws: a closed or full stderr must not turn an error into a crash.</summary>
public static class ErrorLine
{
    public static void Write(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
            Console.Error.Flush();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
