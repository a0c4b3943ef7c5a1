namespace BallSiege.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        _ = args;
        Console.Error.WriteLine("ballsiege: not playable yet");
        return 1;
    }
}
