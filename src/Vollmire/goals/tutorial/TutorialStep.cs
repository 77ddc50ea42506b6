using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Vollmire.Core;
using Vollmire.Engine.Json;

namespace Vollmire.Goals.Tutorial;

/// <summary>One step of the tutorial: its action, the bubble it shows and whether it starts a wave.</summary>
public sealed class TutorialStep : ISavableObject
{
    public string id = nameof(TutorialAction.None);
    public TutorialAction _action = TutorialAction.None;
    public UIUnlockState _uiUnlockState = UIUnlockState.None;
    public TutorialCharacterEmote _emote = TutorialCharacterEmote.Normal;
    public Vector3 _bubblePosition;
    public bool _isInvert;
    public string _messageKey = "";
    public bool _isMessageExclamation;
    public bool _startsNewWave;

    public TutorialAction Action => _action;
    public UIUnlockState UiUnlockState => _uiUnlockState;
    public TutorialCharacterEmote TutorialCharacterEmote => _emote;
    public Vector3 BubblePosition => _bubblePosition;
    public bool IsInvert => _isInvert;
    public string MessageKey => _messageKey;
    public bool IsMessageExclamation => _isMessageExclamation;
    public bool StartsNewWave => _startsNewWave;

    public void UpdateInfo(TutorialAction action, bool startsNewWave)
    {
        _action = action;
        _startsNewWave = startsNewWave;
        id = action.ToString();
    }

    public JsonObject Serialize() => new()
    {
        ["action"] = _action.ToString(),
        ["uiUnlockState"] = _uiUnlockState.ToString(),
        ["tutorialCharacterEmote"] = _emote.ToString(),
        ["bubblePosition"] = string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1}, {2:F1})",
            _bubblePosition.X, _bubblePosition.Y, _bubblePosition.Z),
        ["messageKey"] = _messageKey,
        ["isMessageExclamation"] = _isMessageExclamation,
        ["startsNewWave"] = _startsNewWave,
    };

    public void Deserialize(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        _action = json.GetEnum("action", TutorialAction.None);
        _uiUnlockState = json.GetEnum("uiUnlockState", UIUnlockState.None);
        _emote = json.GetEnum("tutorialCharacterEmote", TutorialCharacterEmote.Normal);
        _bubblePosition = Helper.StringToVector3(json.RequireString("bubblePosition"));
        _messageKey = json.GetString("messageKey") ?? "";
        _isMessageExclamation = json.GetBool("isMessageExclamation");
        _startsNewWave = json.GetBool("startsNewWave");
    }

    /// <summary>Makes the steps the tutorial needs beyond its configured list.</summary>
    public sealed class Factory
    {
        public TutorialStep Create(TutorialAction action)
        {
            var step = new TutorialStep();
            step.UpdateInfo(action, false);
            return step;
        }
    }
}

/// <summary>One scripted wave of the tutorial.</summary>
public sealed class TutorialWaveSettings
{
    public TutorialAction Action;
    /// <summary>The wave's health as a whole number.</summary>
    public string waveHP = "0";
    public int zombieCount;

    public InfInt WaveHP => new(waveHP);
}

/// <summary>The tutorial as authored: whether it runs, its steps in order and its scripted waves.</summary>
public sealed class TutorialConfig
{
    public bool Enabled;
    public List<TutorialStep> Steps = new();
    public List<TutorialWaveSettings> _waves = new();
    /// <summary>The tooltip slots of the main screen's blocked buttons, in slot order.</summary>
    public List<TooltipSettings> Tooltips = new();

    /// <summary>Slot <paramref name="slot"/>; null for a slot the list does not have.</summary>
    public TooltipSettings? Tooltip(int slot) => slot >= 0 && slot < Tooltips.Count ? Tooltips[slot] : null;

    public int WavesOffset => _waves.Count;

    public void ClearWaves() => _waves.Clear();

    public void AddWave(TutorialWaveSettings wave) => _waves.Add(wave);

    public TutorialWaveSettings GetWave(TutorialAction action)
    {
        foreach (var wave in _waves)
            if (wave.Action == action) return wave;
        throw new InvalidOperationException("TUTORIAL WAVE ON TUTORIAL STEP " + action + " DOES NOT EXIST!");
    }
}
