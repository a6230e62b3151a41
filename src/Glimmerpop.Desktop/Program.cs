namespace Glimmerpop.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Glimmerpop");
        return 0;
    }
}
