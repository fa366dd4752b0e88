/*
 * Takes one output folder, has SoundBank render and write the sounds there, and reports the
 * outcome through the exit code.
 */
using SoundDesigner;

if (args.Length != 1 || args[0] is "-h" or "--help")
{
    Console.Error.WriteLine("Usage: dotnet run --project tools/SoundDesigner -- <output folder>");
    Console.Error.WriteLine("Writes the game's sounds as 16-bit mono WAV files: " + string.Join(", ", SoundBank.Names) + ".");
    // A single argument reaching here asked for help, which succeeds; any other count is a usage
    // error.
    return args.Length == 1 ? 0 : 2;
}

try
{
    foreach (var path in SoundBank.WriteAll(args[0]))
        Console.WriteLine($"{path} ({new FileInfo(path).Length / 1024} KiB)");
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Can't write the sounds into '{args[0]}': {e.Message}");
    return 1;
}
