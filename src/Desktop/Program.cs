namespace TalonRidge.Desktop;

internal static class Program
{
    static int Main(string[] args) => 0;
}
