namespace Tintaro.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Tintaro");
        return 0;
    }
}
