using System;

namespace Yamzo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Options options;
        try { options = CommandLine.Parse(args); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        // First of all, so that the whole start is recorded and played back.
        if (!options.CheckContent)
        {
            try { StartUpProfile.Begin(DesktopFolders.CacheFolder(options.DataDir, Environment.GetEnvironmentVariable), options.Edition); }
            catch (ArgumentException) { } // a data folder that names no folder: the host reports it
        }
        return new Host(options).Run();
    }
}
