using System;

namespace Mofurin.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("もふりんガチャ");
        return 0;
    }
}
