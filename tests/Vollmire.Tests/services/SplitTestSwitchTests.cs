/*
 * Checks how FirebaseStorageManager decides its IsAsk switch from up to three copies of
 * splitTests.json, and how EncryptHelper scrambles text. Folders writes the copies a case needs
 * under the kit's own folder; a manager is then built on those paths, started with Initialize and
 * awaited through Settled before anything is asserted. The manager works in the background, so
 * reading IsAsk or the cache file before Settled completes would race with it.
 */
using Vollmire.Engine.Files;
using Vollmire.Services;

namespace Vollmire.Tests.Services;

public class SplitTestSwitchTests
{
    /// <summary>
    /// The key is 64 characters long, and the last test's slices at 64 and 128 depend on that
    /// length.
    /// </summary>
    private const string Key = "k3y;of,sixty4chars0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJ";

    /// <summary>
    /// A null text leaves its file untouched rather than deleting it, so a second call on the same
    /// kit can add one copy beside those already there.
    /// </summary>
    private static (string Data, string BuiltIn) Folders(ServiceTestKit kit, string? builtIn, string? cache = null, string? cloud = null)
    {
        var data = Path.Combine(kit.Folder, "data");
        var assets = Path.Combine(kit.Folder, "assets");
        if (builtIn is not null) AtomicFile.WriteAllText(Path.Combine(assets, "configs", "splitTests.json"), builtIn);
        if (cache is not null) AtomicFile.WriteAllText(Path.Combine(data, "configs", "splitTests.json"), cache);
        if (cloud is not null) AtomicFile.WriteAllText(Path.Combine(data, LocalCloudStorage.Folder, "configs", "splitTests.json"), cloud);
        return (data, assets);
    }

    private static string Scrambled(string text) => new EncryptHelper(Key).EncryptDecryptProcess(text);

    /// <summary>
    /// The task never completes and ignores the cancel token, so only the manager's own time limit
    /// can end the wait.
    /// </summary>
    private sealed class NeverAnswers : ICloudStorage
    {
        public Task<byte[]> DownloadAsync(string path, int maxBytes, CancellationToken cancel) => new TaskCompletionSource<byte[]>().Task;
    }

    /// <summary>
    /// Each row gives the built-in, cached and cloud texts. An unreadable copy falls through to the
    /// next one: with a cache of "not json {" the built-in true wins. When no copy can be read, as
    /// with "scrambled" alone, the switch ends up false.
    /// </summary>
    [Theory]
    [InlineData("{\"IsAvailable\":true}", null, null, true)]
    [InlineData("{\"IsAvailable\":true}", "{\"IsAvailable\":false}", null, false)]
    [InlineData("{\"IsAvailable\":true}", "not json {", null, true)]
    [InlineData("{\"IsAvailable\":false}", "{\"IsAvailable\":false}", "{\"IsAvailable\":true}", true)]
    [InlineData("{\"IsAvailable\":true}", null, "not json", true)]
    [InlineData("scrambled", null, null, false)]
    [InlineData("SCRAMBLED:{\"IsAvailable\":true}", null, null, true)]
    public async Task The_switch_comes_from_the_cloud_then_the_cache_then_the_built_in_copy(string builtIn, string? cache, string? cloud, bool expected)
    {
        using var kit = new ServiceTestKit();
        // Attribute arguments must be constants, so the prefix marks a text that is scrambled here
        // at run time.
        if (builtIn.StartsWith("SCRAMBLED:", StringComparison.Ordinal)) builtIn = Scrambled(builtIn["SCRAMBLED:".Length..]);
        var (data, assets) = Folders(kit, builtIn, cache, cloud);
        var manager = new FirebaseStorageManager(data, assets, scrambleKey: Key);
        var calls = 0;

        // Two calls come before the manager settles and one after. All three callbacks must run,
        // the last before its Initialize returns, because the count is read straight afterwards.
        manager.Initialize(() => calls++);
        manager.Initialize(() => calls++);
        await manager.Settled.WaitAsync(TimeSpan.FromSeconds(10));
        manager.Initialize(() => calls++);

        Assert.Equal(expected, manager.IsAsk);
        Assert.Equal(3, calls);
    }

    [Fact]
    public async Task The_built_in_copy_is_cached_a_broken_cache_replaced_and_a_download_never_cached()
    {
        using var kit = new ServiceTestKit();
        var (data, assets) = Folders(kit, "{\"IsAvailable\":true}", "broken");
        var first = new FirebaseStorageManager(data, assets);
        first.Initialize(null);
        await first.Settled.WaitAsync(TimeSpan.FromSeconds(10));
        var cache = Path.Combine(data, "configs", "splitTests.json");
        Assert.Equal("{\"IsAvailable\":true}", File.ReadAllText(cache));

        // Only the cloud file is new; the built-in copy and the cache from the first run stay in
        // place.
        Folders(kit, null, cloud: "{\"IsAvailable\":false}");
        var second = new FirebaseStorageManager(data, assets);
        second.Initialize(null);
        await second.Settled.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(second.IsAsk);
        Assert.Equal("{\"IsAvailable\":true}", File.ReadAllText(cache));
    }

    [Fact]
    public async Task A_cloud_copy_over_the_size_cap_or_too_slow_leaves_the_local_copies_to_decide()
    {
        using var kit = new ServiceTestKit();
        // The padding alone is as long as the cap, so the whole text exceeds it. It is still valid
        // JSON saying false, so accepting it would flip IsAsk and fail the test.
        var big = "{\"IsAvailable\":false,\"pad\":\"" + new string('x', FirebaseStorageManager.MaxAllowedFileSize) + "\"}";
        var (data, assets) = Folders(kit, "{\"IsAvailable\":true}", cloud: big);
        var oversized = new FirebaseStorageManager(data, assets);
        oversized.Initialize(null);
        await oversized.Settled.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(oversized.IsAsk);

        var slow = new FirebaseStorageManager(data, assets, new NeverAnswers(), timeLimit: TimeSpan.FromMilliseconds(50));
        slow.Initialize(null);
        await slow.Settled.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(slow.IsAsk);
    }

    [Fact]
    public void Scrambling_twice_gives_the_text_back_and_the_key_repeats_past_its_end()
    {
        // 130 characters run two places past the second repeat of the 64-character key.
        var text = new string('a', 130);
        var once = Scrambled(text);
        // XOR with the same key character undoes itself, so one method both scrambles and
        // restores.
        Assert.Equal(text, Scrambled(once));
        Assert.Equal(once[..64], once[64..128]);
        Assert.Equal((char)('a' ^ Key[0]), once[0]);
        // Without a key from the settings file a scrambled copy stays unread.
        Assert.Equal(once, new EncryptHelper("").TryDecryptFile(once));
    }
}
