namespace CatapultKeep.TestSupport;

/// <summary>The dotnet host that child programs of the tests are started with.</summary>
internal static class DotnetHost
{
    public static string Path()
    {
        // The SDK tells child processes which host it runs on; a test run started otherwise uses the one on PATH.
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }

        var current = Environment.ProcessPath;
        return current is not null && System.IO.Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
