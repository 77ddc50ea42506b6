using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Debug;
using Vollmire.Economy;
using Vollmire.Goals.Tutorial;
using Vollmire.Engine.DI;
using Vollmire.Engine.Files;
using Vollmire.Engine.Time;
using Vollmire.Engine.Tweens;
using Vollmire.Engine.UI;
using Vollmire.Services;
using Vollmire.Shell;
using Vollmire.Tests.Core;
using Vollmire.Tests.Services;

namespace Vollmire.Tests.Economy;

public class StartupChainTests
{
    private static readonly Lazy<UIResources> Resources =
        new(() => UIResources.Load(Path.Combine(AppContext.BaseDirectory, "assets"), UIGraphics.Headless));

    /// <summary>The start-up windows on a canvas with the managers they call.</summary>
    private sealed class Fixture
    {
        public readonly CoreWorld World = new();
        public readonly ServiceTestKit Kit = new();
        public readonly FrameClock Frames = new();
        public readonly TweenManager Tweens;
        public readonly DiContainer Container = new();
        public readonly UICanvas Canvas = new();
        public readonly WindowsManager Manager = new();
        public readonly ProfileManager Profile;
        public readonly DailyBonusesManager Bonuses;
        public int GameStarts;

        public Fixture(bool bonusDue)
        {
            Tweens = new TweenManager(Frames);
            Profile = World.NewProfile();
            AtomicFile.Delete(Helper.GetSaveFilePath(DailyBonusesManager.FileName));
            Bonuses = new DailyBonusesManager(World.Clock, GameDataLoader.LoadSheet<DailyBonusesConfig>(GameDataLoader.DefaultAssetsDirectory), Profile);
            // A never-claimed bonus counts as claimed on the 1st, the day the world's clock starts on.
            if (bonusDue) World.Pass(TimeSpan.FromDays(1));
            else Bonuses.SetLastOpenedTime();
            var offers = RecordingOfferGrants.NewManager(World.Clock);
            // ads switched off: the doubling ad pays at once
            var ads = new AdsManager(new BuildConfig(), new Vollmire.Battle.Barricade.AdsSwitch(false), Kit.NewAnalytics(), World.Clock,
                World.Bus.Get<RewardedAdFinishedSignal>(), Kit.Bus.Declare<RewardedAdLoadSuccessSignal>(),
                Kit.Bus.Declare<RewardedAdLoadFailedSignal>(), Kit.Bus.Declare<RewardedAdStartedSignal>(),
                Kit.Bus.Declare<InterstitialAdFinishedSignal>(), Kit.Bus.Declare<PaymentSuccessSignal>(), new NoAdsProvider());

            Container.BindInstance<IFrameClock>(Frames);
            Container.BindInstance(new MainThreadScheduler(Frames));
            Container.BindInstance(Tweens);
            Container.BindInstance(World.Config);
            Container.DeclareSignal<WindowOpenedSignal>();
            Container.DeclareSignal<WindowClosedSignal>();
            Container.DeclareSignal<PauseActivateChangedSignal>();
            Container.BindSingle<PauseManager>();
            Container.BindInstance(Manager);
            Container.BindInstance(new TutorialManager()); // no step running: the chain alone decides
            Container.BindInstance(Profile);
            Container.BindInstance(ads);
            Container.BindInstance(Bonuses);
            Container.BindInstance(offers);
            OfferViewServices.Bind(Container, World.Clock, Profile, offers);
            var assets = GameDataLoader.DefaultAssetsDirectory;
            Container.BindInstance(JsonAssetReader.Read<OfferContentSettings>(assets, OfferContentSettings.FileName, [])!.Init());
            if (!Container.HasBinding<OfferItemsConfig>()) Container.BindInstance(GameDataLoader.LoadSheet<OfferItemsConfig>(assets));
            Container.BindInstance(World.Bus.Get<RewardedAdFinishedSignal>());
            Container.BindInstance(Kit.Bus.Get<RewardedAdLoadSuccessSignal>());
            var chain = new StartupChain(Manager, Bonuses, offers) { StartGame = () => GameStarts++ };
            Container.BindInstance(chain);
            TestTexts.BindEnglish(Container);

            var b = new UIBuild(Resources.Value);
            Manager.Add(PauseWindow.Build(b));
            Manager.Add(OfflineWindow.Build(b));
            Manager.Add(DailyBonusesWindow.Build(b));
            Manager.Add(SpecialOfferWindow.Build(b));
            Container.BindInstance(Resources.Value);
            StandInServices.BindMissing(Container);
            Container.InjectTree(Manager);
            Canvas.Add(Manager);
        }

        public void Run(float seconds)
        {
            for (var i = 0; i < (int)(seconds * 100); i++)
            {
                Frames.Advance(0.01f);
                Tweens.Tick(0.01f);
                Canvas.Tick(0.01f);
            }
        }
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Offline_gold_is_paid_on_closing_and_the_chain_goes_on(bool bonusDue, int expectedBonusWindows)
    {
        var f = new Fixture(bonusDue);
        var gold = f.Profile.Gold;
        f.Manager.ShowWindow<OfflineWindow>(new InfInt(500));
        f.Run(1);
        var offline = f.Manager.GetWindow<OfflineWindow>()!;
        offline.OnAdsButton();
        Assert.Equal(new InfInt(1000), offline.GoldToAdd);

        offline.Hide();
        f.Run(1);
        Assert.Equal(gold + new InfInt(1000), f.Profile.Gold);
        Assert.Equal(expectedBonusWindows, f.Manager.IsWindowOpened<DailyBonusesWindow>() ? 1 : 0);
        Assert.Equal(1 - expectedBonusWindows, f.GameStarts);

        if (!bonusDue) return;
        var gasoline = f.Profile.Gasoline;
        f.Manager.GetWindow<DailyBonusesWindow>()!.Claim();
        f.Run(1);
        Assert.Equal(1, f.GameStarts);
        Assert.Equal(1, f.Bonuses.CurrentDay);
        Assert.True(f.Profile.Gasoline > gasoline);
    }
}
