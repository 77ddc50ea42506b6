/*
 * Keeps the saved progress of the battle's units and turns it into two cached numbers, damage per
 * shot and cooldown. Init or Deserialize supplies the balance row first; buying, levelling, weapon
 * changes, stars and market records then change the inputs and recompute the cached values they
 * affect. Milestones run through Upgrade, which calls ApplyMacroUpgrade once the level reaches the
 * pending milestone. The hand, tankist and tank override parts of this path, and the last two
 * derive damage from other units' damage per second instead of their own level.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Data;
using Vollmire.Economy;
using Vollmire.Economy.Puzzles;
using Vollmire.Engine.Json;
using Vollmire.Engine.Logging;
using Vollmire.Support;

namespace Vollmire.Battle.Heroes;

/// <summary>The services every unit model reads; one set shared by all models of the battle.</summary>
public sealed class CharModelServices
{
    public CharModelServices(GameClock gameClock, CharacterConfigAsset charConfig, UpgradeManager upgradeManager,
        IFirstNightState nightState, PuzzleManager puzzleManager)
    {
        GameClock = gameClock;
        CharConfig = charConfig;
        UpgradeManager = upgradeManager;
        NightState = nightState;
        PuzzleManager = puzzleManager;
    }

    public GameClock GameClock { get; }
    public CharacterConfigAsset CharConfig { get; }
    public UpgradeManager UpgradeManager { get; }
    public IFirstNightState NightState { get; }
    public PuzzleManager PuzzleManager { get; }

    /// <summary>Shows a reached level milestone as a toast; none in headless runs.</summary>
    public Action<MacroUpgradeInfo>? ShowPopup { get; set; }
}

/// <summary>
/// One unit's progress and numbers: hired or not, level, stars, weapon, next upgrade price, bought
/// multipliers, damage per shot (unboosted), cooldown and the start of its last attack.
/// </summary>
public class CharModel : ISavableObject
{
    public bool IsPurchased { get; set; }
    /// <summary>
    /// Null until Init or Deserialize assigns a row, so the damage, cooldown and weapon methods
    /// must not run before that.
    /// </summary>
    public CharacterBalanceData Data { get; set; } = null!;
    public WeaponData? Weapon { get; set; }
    /// <summary>
    /// Position of the weapon in the row's list. This index is what the save record holds; Weapon
    /// is looked up from it again on hire and on load.
    /// </summary>
    public int WeaponIndex { get; set; }
    public int Level { get; set; } = 1;
    public int Stars { get; set; }
    public TankistUpgrade TankistUpgrade { get; set; } = TankistUpgrade.Activate;
    /// <summary>
    /// Required level of the last milestone applied, 0 when there was none. It is saved so that
    /// loading can find the next milestone without applying the earlier ones again.
    /// </summary>
    public int PrevMacroUpgradeLevel { get; set; }

    /// <summary>Price of the next level.</summary>
    public InfInt UpgradePrice = InfInt.Zero;

    protected MacroUpgradeInfo? _nextMacroUpgrade;

    /// <summary>
    /// Cached result of CalculateCooldown. A change to the weapon or the speed multiplier has no
    /// effect here until that method runs again.
    /// </summary>
    public TimeSpan Cooldown { get; set; }

    /// <summary>Damage per shot before boosters.</summary>
    public InfInt Damage = InfInt.Zero;

    public int Likes { get; set; }

    protected InfInt _multiProfitMultiplier = InfInt.One;
    /// <summary>
    /// Kept apart from the other profit multiplier because it outlives ResetOnNight and is saved
    /// even for a unit that is not hired.
    /// </summary>
    protected InfInt _gasolineMultiProfitMultiplier = InfInt.One;
    /// <summary>
    /// Divides the cooldown, so it starts at 1 and loading holds it at 1 or more.
    /// </summary>
    protected int _speedUpMultiplier = 1;
    protected DateTime _lastShotTime;
    protected PuzzleItem? _equipment;
    protected readonly CharModelServices _services;

    public CharModel(CharModelServices services)
    {
        _services = services ?? throw new ArgumentNullException(nameof(services));
        // The cooldown counts from creation, so a new model with a cooldown does not start out
        // ready to attack.
        _lastShotTime = services.GameClock.Now;
    }

    public InfInt GasolineMultiProfitMultiplier => _gasolineMultiProfitMultiplier;
    public InfInt MultiProfitMultiplier => _multiProfitMultiplier;
    public int SpeedUpMultiplier => _speedUpMultiplier;
    public DateTime LastShotTime => _lastShotTime;
    public PuzzleItem? Equipment => _equipment;
    public UpgradeType MacroUpgradeType => _nextMacroUpgrade?.upgradeType ?? UpgradeType.Unknown;
    public MacroUpgradeInfo? NextMacroUpgrade => _nextMacroUpgrade;

    protected bool IsTankist => Data.Character == Character.Tankist;

    public void Init(Character character)
    {
        Data = _services.CharConfig.GetCharacterData(character);
        UpgradePrice = new InfInt(Data.GetUpgradePriceBase());
    }

    /// <summary>
    /// Swaps the row only. Damage, Cooldown and UpgradePrice keep the values worked out from the
    /// old row until something recomputes them.
    /// </summary>
    public void UpdateInfo(CharacterBalanceData row) => Data = row;

    // ---- damage and cooldown ----

    public virtual InfInt CalculateDamage(int level)
    {
        var damage = new InfInt(Data.DamageBase);
        damage.Multiply(level);
        if (Weapon is not null) damage.Multiply(Weapon.damageBonus);
        damage.Multiply(_gasolineMultiProfitMultiplier);
        damage.Multiply(_multiProfitMultiplier);
        damage.Multiply(Stars + 1);
        // The puzzle that shares the weapon's id and the separately held equipment each add their
        // own factor, and each counts only from Bronze up.
        if (Weapon is not null && _services.PuzzleManager.GetPuzzle(Weapon.id) is { } puzzle && puzzle.Level >= PuzzleLevel.Bronze)
            damage.Multiply(puzzle.CurrentLevelData.damageMultiplier);
        if (_equipment is { } equip && equip.Level >= PuzzleLevel.Bronze)
            damage.Multiply(equip.CurrentLevelData.damageMultiplier);
        return damage;
    }

    /// <summary>
    /// The row's cooldown wins, and the weapon's is used only when the row says 0. The time is
    /// rounded to whole milliseconds before and after the speed division: 1.5 seconds at speed 7 is
    /// 1500 / 7, stored as 214 ms.
    /// </summary>
    public void CalculateCooldown()
    {
        var seconds = Data.CooldownSeconds;
        if (seconds == 0) seconds = Weapon?.cooldown ?? 0;
        var ms = Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero);
        ms = Math.Round(ms / _speedUpMultiplier, MidpointRounding.AwayFromZero);
        // With no cooldown in the row or the weapon, or a speed-up that rounds it to 0 ms, one
        // tick is stored so the cooldown stays above zero.
        Cooldown = ms <= 0 ? TimeSpan.FromTicks(1) : TimeSpan.FromTicks((long)ms * TimeSpan.TicksPerMillisecond);
    }

    /// <summary>Damage divided by the whole seconds of the cooldown (a cooldown under one second divides by nothing).</summary>
    public InfInt DPS
    {
        get
        {
            // Divide changes the number in place, so it works on a copy and leaves Damage as it
            // is.
            var dps = new InfInt(Damage);
            dps.Divide((int)Math.Floor(Cooldown.TotalSeconds));
            return dps;
        }
    }

    /// <summary>Zero when the unit may attack; otherwise the time left. Runs on the wall clock.</summary>
    public TimeSpan GetTimeToShot()
    {
        var elapsed = (_services.GameClock.Now - _lastShotTime).TotalMilliseconds;
        var cooldown = Cooldown.TotalMilliseconds;
        var c = cooldown;
        // The tankist's stage shortens the wait that decides readiness: half the cooldown for
        // DoubleDamage, AOE and Max, a third for None, and the full cooldown for other stages.
        if (IsTankist)
        {
            if (TankistUpgrade is TankistUpgrade.DoubleDamage or TankistUpgrade.AOE or TankistUpgrade.Max) c *= 0.5;
            else if (TankistUpgrade == TankistUpgrade.None) c /= 3;
        }
        // Counts the waits that have passed, cut towards zero; a zero cooldown counts as ready.
        // The clamp keeps the cast in range when a long absence is divided by a tiny cooldown.
        var n = c > 0 ? (int)Math.Clamp(elapsed / c, int.MinValue, int.MaxValue) : 1;
        if (n >= 1) return TimeSpan.Zero;
        // For a plain unit with a 2000 ms cooldown, 500 ms elapsed gives n = 0 and 1500 ms left.
        // If the clock was moved back and elapsed is -5000, n is -2 and 3000 ms are left, so the
        // wait stays under two cooldowns however far back the clock went.
        var left = cooldown * (n + 1) - elapsed;
        // At least one tick is returned, because zero means the unit may attack.
        return TimeSpan.FromTicks(Math.Max(1L, (long)Math.Round(left * TimeSpan.TicksPerMillisecond)));
    }

    public void OnShotPerformed() => _lastShotTime = _services.GameClock.Now;

    /// <summary>
    /// Compares against the cached Damage, so the gain is right only while Damage matches the
    /// current level and multipliers.
    /// </summary>
    public InfInt GetDamageBonus() => CalculateDamage(Level + 1) - Damage;

    public int GetNextMacroUpgradeLevel() => _nextMacroUpgrade?.requiredLevel ?? 0;

    /// <summary>
    /// At level 1 with the first weapon this is the bare row value, without weapon bonus, stars or
    /// multipliers; otherwise it is the full calculation.
    /// </summary>
    public InfInt GetDamageBase() => WeaponIndex == 0 && Level == 1 ? new InfInt(Data.DamageBase) : CalculateDamage(Level);

    // ---- progress ----

    public void OnBuyCharacter(WeaponData? weapon, PuzzleItem? equip)
    {
        IsPurchased = true;
        _nextMacroUpgrade = _services.UpgradeManager.GetNextMacroUpgrade(1);
        _lastShotTime = _services.GameClock.Now;
        _equipment = equip;
        // The weapon is set before the two calculations because both read it. Cooldown comes
        // before damage because the tankist's damage depends on the cooldown.
        Weapon = WeaponAt(WeaponIndex);
        CalculateCooldown();
        Damage = CalculateDamage(Level);
    }

    public virtual void Upgrade()
    {
        Log.Info("MODEL UPGRADE");
        Level += 1;
        // Covers a model that has no milestone looked up yet. The search starts from the level
        // before this step, so a milestone at the new level can still be found.
        _nextMacroUpgrade ??= _services.UpgradeManager.GetNextMacroUpgrade(Level - 1);
        // Each call adds one level and applies at most one milestone. The next one is looked up
        // from the new level, and damage is computed last so that it includes the milestone's
        // multiplier.
        if (Level >= _nextMacroUpgrade.requiredLevel)
        {
            var reached = _nextMacroUpgrade.requiredLevel;
            ApplyMacroUpgrade();
            PrevMacroUpgradeLevel = reached;
            _nextMacroUpgrade = _services.UpgradeManager.GetNextMacroUpgrade(Level);
        }
        Damage = CalculateDamage(Level);
        GrowPrice();
    }

    private void GrowPrice()
    {
        if (Data.IsHardCurrency)
        {
            // For hard currency the cap is tested before growing, so the price stops at the first
            // value that reaches or passes it. With a cap of 100 and a multiplier of 2, a price of
            // 60 becomes 120 and then stays there.
            if (UpgradePrice.ToInt() >= Data.MaxPrice.ToInt()) return;
            UpgradePrice.Multiply(Data.GetUpgradePriceMultiplier());
            return;
        }
        UpgradePrice.Multiply(Data.GetUpgradePriceMultiplier());
    }

    /// <summary>
    /// Needs a pending milestone, which Upgrade makes sure of before calling. Types other than
    /// MultiProfit and SpeedUp only show the popup.
    /// </summary>
    public virtual void ApplyMacroUpgrade()
    {
        Log.Info("APPLY MACRO UPGRADE");
        var milestone = _nextMacroUpgrade!;
        _services.ShowPopup?.Invoke(milestone);
        switch (milestone.upgradeType)
        {
            case UpgradeType.MultiProfit:
                _multiProfitMultiplier.Multiply(new InfInt(milestone.parameter));
                Damage = CalculateDamage(Level);
                break;
            case UpgradeType.SpeedUp:
                _speedUpMultiplier *= milestone.parameter;
                CalculateCooldown();
                break;
        }
    }

    public virtual void ApplyUpgrade(UpgradeBalanceData upgrade)
    {
        switch (upgrade.UpgradeType)
        {
            case UpgradeType.MultiProfit:
                // Profit bought with gasoline goes into the multiplier that survives the night;
                // profit bought with another resource goes into the one that ResetOnNight clears.
                if (upgrade.PriceType == ResourceType.Gasoline) _gasolineMultiProfitMultiplier.Multiply(new InfInt(upgrade.Parameter));
                else _multiProfitMultiplier.Multiply(new InfInt(upgrade.Parameter));
                // An unhired unit only collects the multiplier; OnBuyCharacter works out damage
                // and cooldown later.
                if (IsPurchased) Damage = CalculateDamage(Level);
                break;
            case UpgradeType.SpeedUp:
                _speedUpMultiplier *= upgrade.Parameter;
                if (IsPurchased) CalculateCooldown();
                break;
            case UpgradeType.Upgrade:
                // Levels are added one by one so that each passes through the milestone check and
                // the price growth. A parameter of 0 adds none.
                for (var i = 0; i < upgrade.Parameter; i++) Upgrade();
                break;
        }
    }

    public void ChangeWeapon(WeaponData weapon)
    {
        Weapon = weapon;
        CalculateCooldown();
        Damage = CalculateDamage(Level);
        WeaponIndex = Data.GetWeaponIndex(weapon);
    }

    public void UpgradeStars()
    {
        Stars += 1;
        if (IsPurchased) Damage = CalculateDamage(Level);
    }

    public void ResetStars()
    {
        Stars = 0;
        if (IsPurchased) Damage = CalculateDamage(Level);
    }

    public void OnPuzzleUpgraded() => Damage = CalculateDamage(Level);

    /// <summary>
    /// The stage is a factor in the tankist's damage, so it is recomputed here. Assigning the
    /// property directly leaves Damage unchanged.
    /// </summary>
    public void SetTankistUpgrade(TankistUpgrade stage)
    {
        TankistUpgrade = stage;
        Damage = CalculateDamage(Level);
    }

    /// <summary>
    /// Level, price, speed and the ordinary profit multiplier start over, while stars, weapon,
    /// likes and the gasoline multiplier remain. A unit that is not hired is left untouched.
    /// </summary>
    public void ResetOnNight()
    {
        if (!IsPurchased) return;
        UpgradePrice = new InfInt(Data.GetUpgradePriceBase());
        _multiProfitMultiplier = InfInt.One;
        Level = 1;
        _speedUpMultiplier = 1;
        PrevMacroUpgradeLevel = 0;
        _lastShotTime = _services.GameClock.Now;
        // The hand stays hired, so its cooldown and milestone are renewed here. Other units lose
        // their hire and get both from OnBuyCharacter next time.
        if (Data.Character == Character.Hand)
        {
            CalculateCooldown();
            _nextMacroUpgrade = _services.UpgradeManager.GetNextMacroUpgrade(1);
        }
        else
        {
            IsPurchased = false;
        }
        Damage = CalculateDamage(1);
    }

    /// <summary>The row's weapon at that index; an index past the list falls back to the first weapon.</summary>
    private WeaponData? WeaponAt(int index)
    {
        if (index >= 0 && index < Data.GetWeaponsCount()) return Data.GetWeaponData(index);
        if (Data.GetWeaponsCount() == 0) return null;
        Log.Warning($"{Data.Character}: saved weapon {index} is not in the row; the first weapon is used");
        // The corrected index is stored as well, so the next save matches the weapon in use. Null
        // comes back only when the row has no weapons.
        WeaponIndex = 0;
        return Data.GetWeaponData(0);
    }

    // ---- save record ----

    public virtual JsonObject Serialize()
    {
        var json = new JsonObject
        {
            ["isPurchased"] = IsPurchased,
            ["stars"] = Stars,
            ["gasMultiProfitMultiplier"] = _gasolineMultiProfitMultiplier.Serialize(),
            ["weapon"] = WeaponIndex,
        };
        // An unhired unit writes only what outlasts the night. Deserialize stops at the same
        // point, so a field added below this line is neither written nor read for such a unit.
        if (!IsPurchased) return json;
        json["upgrade"] = UpgradePrice.Serialize();
        json["character"] = Data.Character.ToString();
        json["level"] = Level;
        json["prevMacroLevel"] = PrevMacroUpgradeLevel;
        json["likes"] = Likes;
        json["multiProfitMultiplier"] = _multiProfitMultiplier.Serialize();
        json["speedUpMultiplier"] = _speedUpMultiplier;
        json["lastShotTime"] = GameClock.ToUnixTimeMs(_lastShotTime);
        json["tankistUpgrade"] = (int)TankistUpgrade;
        if (_equipment is not null) json["equip"] = _equipment.Id;
        return json;
    }

    /// <summary>
    /// Reads a record. A record naming a unit that is not a known character is skipped (logged) and leaves
    /// the model as it is; a record without a name is this unit's own.
    /// </summary>
    public virtual void Deserialize(JsonObject json)
    {
        var name = json.GetString("character");
        var row = Data;
        if (name is not null)
        {
            // Character.All doubles as the parse fallback, so a failed parse and a record that
            // really says All are both rejected, before any field has changed.
            var parsed = Helper.ParseEnum(name, Character.All);
            if (parsed is Character.All or Character.None || !Enum.IsDefined(parsed))
            {
                Log.Warning($"Hero record names an unknown unit \"{name}\"; the record is skipped");
                return;
            }
            row = _services.CharConfig.GetCharacterData(parsed);
        }

        IsPurchased = json.GetBool("isPurchased");
        Stars = json.GetInt("stars");
        WeaponIndex = json.GetInt("weapon");
        if (json.GetObject("gasMultiProfitMultiplier") is { } gas) _gasolineMultiProfitMultiplier = new InfInt(gas);
        if (!IsPurchased)
        {
            Weapon = WeaponAt(WeaponIndex);
            return;
        }

        // The row must be in place before WeaponAt, which reads its weapon list, and the weapon
        // and multipliers must be in place before the calculations at the end.
        Data = row;
        Weapon = WeaponAt(WeaponIndex);
        if (json.GetObject("upgrade") is { } price) UpgradePrice = new InfInt(price);
        // Damage is multiplied by the level, so a stored 0 or negative level is raised to 1.
        Level = Math.Max(1, json.GetInt("level"));
        PrevMacroUpgradeLevel = json.GetInt("prevMacroLevel");
        // Searches from the last applied milestone, not from Level, because the multipliers of
        // earlier milestones are already in the saved values.
        _nextMacroUpgrade = _services.UpgradeManager.GetNextMacroUpgrade(PrevMacroUpgradeLevel);
        Likes = json.GetInt("likes");
        _multiProfitMultiplier = json.GetObject("multiProfitMultiplier") is { } multi ? new InfInt(multi) : InfInt.One;
        _speedUpMultiplier = Math.Max(1, json.GetInt("speedUpMultiplier", 1));
        _lastShotTime = json.Has("lastShotTime") ? GameClock.FromUnixTimeMs(json.GetLong("lastShotTime")) : _services.GameClock.Now;
        // a shot written under a clock set forward would hold the next one back until that time
        if (_lastShotTime > _services.GameClock.Now) _lastShotTime = _services.GameClock.Now;
        TankistUpgrade = ReadStage(json["tankistUpgrade"]);
        _equipment = json.GetString("equip") is { } equipId ? _services.PuzzleManager.GetPuzzle(equipId) : null;
        CalculateCooldown();
        Damage = CalculateDamage(Level);
    }

    /// <summary>The stage written as its number, or (older files) as its name.</summary>
    public static TankistUpgrade ReadStage(JsonNode? node)
    {
        if (node is not JsonValue value) return TankistUpgrade.Activate;
        // A number outside the enum falls back to Activate, and so does a number written as text;
        // other text is parsed as a stage name.
        if (value.TryGetValue(out int number))
            return Enum.IsDefined((TankistUpgrade)number) ? (TankistUpgrade)number : TankistUpgrade.Activate;
        if (value.TryGetValue(out string? text) && text is not null)
        {
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out number))
                return Enum.IsDefined((TankistUpgrade)number) ? (TankistUpgrade)number : TankistUpgrade.Activate;
            return Helper.ParseEnum(text, TankistUpgrade.Activate);
        }
        return TankistUpgrade.Activate;
    }

    public sealed class Factory(CharModelServices services)
    {
        public CharModel Create() => new(services);
    }
}

/// <summary>The hand's model: its damage doubles up during the rock-music timer, its milestones come from the game configuration.</summary>
public sealed class HandModel : CharModel
{
    private readonly GameConfig _gameConfig;
    private readonly TimersManager _timerManager;

    public HandModel(CharModelServices services, GameConfig gameConfig, TimersManager timerManager) : base(services)
    {
        _gameConfig = gameConfig;
        _timerManager = timerManager;
    }

    public override InfInt CalculateDamage(int level)
    {
        var damage = base.CalculateDamage(level);
        // The timer is checked only when damage is computed, and Damage is cached. OnRockMusic
        // therefore has to run both when the timer starts and when it ends.
        if (_timerManager.IsTimerActive(TimerType.HandDD)) damage.Multiply(_gameConfig.rockMusic.multiplier);
        return damage;
    }

    /// <summary>
    /// The hand ignores the milestone's own type and parameter and always multiplies profit by the
    /// configured value. The milestone is rewritten before the popup so that the toast shows the
    /// configured type and the hand.
    /// </summary>
    public override void ApplyMacroUpgrade()
    {
        _multiProfitMultiplier.Multiply(new InfInt(_gameConfig.macroUpgrades.parameter));
        Damage = CalculateDamage(Level);
        var milestone = _nextMacroUpgrade!;
        milestone.upgradeType = _gameConfig.macroUpgrades.upgradeType;
        milestone.character = Character.Hand;
        _services.ShowPopup?.Invoke(milestone);
    }

    public override void ApplyUpgrade(UpgradeBalanceData upgrade)
    {
        // Speed records addressed to all units also reach the hand, and they are dropped here so
        // its cooldown does not change.
        if (upgrade.UpgradeType == UpgradeType.SpeedUp) return;
        base.ApplyUpgrade(upgrade);
    }

    public void OnRockMusic() => Damage = CalculateDamage(Level);

    public void SwitchActiveWeapon(string id)
    {
        var weapon = Data.GetWeaponData(id);
        // An unknown id changes nothing, so weapon, index and cached numbers stay in step.
        if (weapon is null)
        {
            Log.Warning($"The hand has no weapon \"{id}\"; it keeps {Weapon?.id}");
            return;
        }
        Weapon = weapon;
        WeaponIndex = Data.GetWeaponIndex(weapon);
        CalculateCooldown();
        Damage = CalculateDamage(Level);
    }

    public new sealed class Factory(CharModelServices services, GameConfig gameConfig, TimersManager timerManager)
    {
        public HandModel Create() => new(services, gameConfig, timerManager);
    }
}

/// <summary>The tankist's model: its damage follows the pets' damage per second and its stage.</summary>
public class TankistModel : CharModel
{
    public const int DAMAGE_DIVIDE = 3;

    private readonly Func<Character, InfInt> _getDps;

    /// <param name="getDps">The collection's damage per second of a character (the tankist's is the pets' sum).</param>
    public TankistModel(CharModelServices services, Func<Character, InfInt> getDps) : base(services)
    {
        _getDps = getDps;
    }

    /// <summary>
    /// The level is not used. The pets' damage per second is divided by 3 and multiplied by the
    /// cooldown in seconds, rounded up: 300 with a 4.2 second cooldown gives 100 * 5 = 500, and
    /// 1000 at stage AOE or Max.
    /// </summary>
    public override InfInt CalculateDamage(int level)
    {
        var damage = new InfInt(_getDps(Character.Tankist));
        damage.Divide(DAMAGE_DIVIDE);
        damage.Multiply((int)Math.Ceiling(Cooldown.TotalSeconds));
        // With no pets hired the sum is zero, so the hand's damage per second is used instead; the
        // stage factor below still applies to it.
        if (damage < InfInt.One) damage = new InfInt(_getDps(Character.Hand));
        if (TankistUpgrade is TankistUpgrade.AOE or TankistUpgrade.Max) damage.Multiply(2);
        else if (TankistUpgrade == TankistUpgrade.None) damage.Multiply(3);
        return damage;
    }

    /// <summary>
    /// Only refreshes damage from the pets' current numbers. Level, price and milestones do not
    /// move, so the collection can repeat it after each change to the pets.
    /// </summary>
    public override void Upgrade() => Damage = CalculateDamage(Level);
}

/// <summary>The tank's model: the tankist's damage rule; its stage never advances.</summary>
public sealed class TankModel(CharModelServices services, Func<Character, InfInt> getDps) : TankistModel(services, getDps);
