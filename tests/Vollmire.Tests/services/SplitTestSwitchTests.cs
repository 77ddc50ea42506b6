using Vollmire.Engine.Files;
using Vollmire.Services;

namespace Vollmire.Tests.Services;

public class SplitTestSwitchTests
{
    private static (string Data, string BuiltIn) Folders(ServiceTestKit kit, string? builtIn, string? cache = null, string? cloud = null)
    {
        var data = Path.Combine(kit.Folder, "data");
        var assets = Path.Combine(kit.Folder, "assets");
        if (builtIn is not null) AtomicFile.WriteAllText(Path.Combine(assets, "configs", "splitTests.json"), builtIn);
        if (cache is not null) AtomicFile.WriteAllText(Path.Combine(data, "configs", "splitTests.json"), cache);
        if (cloud is not null) AtomicFile.WriteAllText(Path.Combine(data, "cloud_sim", "configs", "splitTests.json"), cloud);
        return (data, assets);
    }

    [Theory]
    [InlineData("{\"IsAvailable\":true}", null, null, true)]
    [InlineData("{\"IsAvailable\":true}", "{\"IsAvailable\":false}", null, false)]
    [InlineData("{\"IsAvailable\":true}", "not json {", null, true)]
    [InlineData("{\"IsAvailable\":false}", "{\"IsAvailable\":false}", "{\"IsAvailable\":true}", true)]
    [InlineData("scrambled", null, null, false)]
    public void The_switch_comes_from_the_cloud_then_the_cache_then_the_built_in_copy(string builtIn, string? cache, string? cloud, bool expected)
    {
        using var kit = new ServiceTestKit();
        var (data, assets) = Folders(kit, builtIn, cache, cloud);
        var manager = new FirebaseStorageManager(data, assets);
        var calls = 0;

        manager.Initialize(() => calls++);
        manager.Initialize(() => calls++);

        Assert.Equal(expected, manager.IsAsk);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void The_built_in_copy_is_cached_and_a_broken_cache_is_replaced()
    {
        using var kit = new ServiceTestKit();
        var (data, assets) = Folders(kit, "{\"IsAvailable\":true}", "broken");
        new FirebaseStorageManager(data, assets).Initialize(null);
        Assert.Equal("{\"IsAvailable\":true}", File.ReadAllText(Path.Combine(data, "configs", "splitTests.json")));
    }
}
