namespace Easel.App.Tests;

// MeinaMix saves under a bare name in the current directory; a test points it at a folder of its own
// for a while. Tests that do so belong to one collection, so that only one at a time moves it.
internal static class CurrentDirectory
{
    public static T During<T>(string folder, Func<T> work)
    {
        var earlier = Environment.CurrentDirectory;
        Environment.CurrentDirectory = folder;
        try
        {
            return work();
        }
        finally
        {
            Environment.CurrentDirectory = earlier;
        }
    }
}
