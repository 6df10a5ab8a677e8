using System.Text;
using System.Text.Json;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The player's saved progress. Saved as one compact JSON object whose members carry exactly these names in
/// this order; members missing from a saved text keep their defaults, unknown members are ignored.
/// </summary>
public sealed class UserData
{
    public int PlayNumber = 0;
    /// <summary>
    /// Starts at 1, unlike the other numbers, so a saved text without this member loads as level 1.
    /// </summary>
    public int Level = 1;
    public int CoinAmount = 0;
    public int PlayerStackLevel = 0;
    public int PlayerSpeedLevel = 0;
    public int WorkerLevel = 0;
    public bool SoundOn = true;
    public bool MusicOn = true;
    public bool VibrateOn = true;
    public int BoosterSpeedAdsWatchedNumber = 0;
    public int BoosterStackAdsWatchedNumber = 0;
    public int BoosterWorkerAdsWatchedNumber = 0;
    /// <summary>
    /// Saved as the enum's number, not its name, so renumbering SkillState would change what
    /// existing saves mean.
    /// </summary>
    public SkillState FlyDinoSkill = SkillState.Ready;
    public SkillState MeoteorSkill = SkillState.Ready;
    public bool IsTutorial_LevelFinish = false;
    public bool IsTutorial_Chop10WoodComplete = false;
    public bool IsTutorial_MakeOilComplete = false;
    public bool IsTutorial_MakeOilCollected = false;
    public bool IsTutorial_Chop10WoodForFactoryComplete = false;
    /// <summary>
    /// A number in spite of the prefix it shares with the flags around it: it is written with
    /// WriteNumber and read with Int, so a saved true or false is refused.
    /// </summary>
    public int IsTutorial_Chop10WoodForFactoryNumber = 0;
    public bool IsTutorial_BuildFactory1Complete = false;
    public bool IsTutorial_BuildFactory2Complete = false;
    public bool IsTutorial_BuildFactory3Complete = false;
    public bool IsTutorial_BuildFactory4Complete = false;
    public bool IsTutorial_HuntDinorComplete = false;
    public bool IsTutorial_BuyAWorkerComplete = false;
    public bool IsTutorial_TakeMeatComplete = false;
    public bool IsTutorial_TradeComplete = false;
    public bool IsTutorial_MagicalComplete = false;
    public bool IsTutorial_FlyDinoComplete = false;

    /// <summary>Highest level a record may hold: far beyond the ten templates' cycles, far from overflowing on a win.</summary>
    public const int MaxLevel = 1_000_000;
    /// <summary>Highest coin amount or count a record may hold; sums of prices and rewards stay far from overflowing.</summary>
    public const int MaxAmount = 1_000_000_000;

    /// <summary>
    /// Brings every number into the range the game can play with (a hand-edited or damaged save may hold a level of
    /// 0, negative coins or an upgrade level beyond its limit) and returns one line per field it changed, naming it.
    /// The upgrade limits are the settings' <c>MaxSpeedLevel</c>, <c>MaxStackLevel</c> and <c>MaxWorkerLevel</c>.
    /// </summary>
    public List<string> ClampToValidRanges(int maxSpeedLevel, int maxStackLevel, int maxWorkerLevel)
    {
        var changed = new List<string>();
        void Clamp(ref int field, string name, int min, int max)
        {
            if (field >= min && field <= max) return;
            int to = Math.Clamp(field, min, max);
            changed.Add($"{name} {field} is outside {min}…{max}; using {to}");
            field = to;
        }
        Clamp(ref PlayNumber, nameof(PlayNumber), 0, MaxAmount);
        Clamp(ref Level, nameof(Level), 1, MaxLevel);
        Clamp(ref CoinAmount, nameof(CoinAmount), 0, MaxAmount);
        Clamp(ref PlayerStackLevel, nameof(PlayerStackLevel), 0, Math.Max(0, maxStackLevel));
        Clamp(ref PlayerSpeedLevel, nameof(PlayerSpeedLevel), 0, Math.Max(0, maxSpeedLevel));
        Clamp(ref WorkerLevel, nameof(WorkerLevel), 0, Math.Max(0, maxWorkerLevel));
        // Two watched ads buy the upgrade and the count starts again, so a saved count is 0 or 1.
        Clamp(ref BoosterSpeedAdsWatchedNumber, nameof(BoosterSpeedAdsWatchedNumber), 0, 1);
        Clamp(ref BoosterStackAdsWatchedNumber, nameof(BoosterStackAdsWatchedNumber), 0, 1);
        Clamp(ref BoosterWorkerAdsWatchedNumber, nameof(BoosterWorkerAdsWatchedNumber), 0, 1);
        Clamp(ref IsTutorial_Chop10WoodForFactoryNumber, nameof(IsTutorial_Chop10WoodForFactoryNumber), 0, MaxAmount);
        return changed;
    }

    public string ToJson()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer)) Write(w);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// The buffers <see cref="SaveTo"/> writes through, kept for the next save: the profile saves on every coin.
    /// One set per world (<c>World.State&lt;UserData.SaveBuffers&gt;()</c>), used on that world's thread only.
    /// </summary>
    public sealed class SaveBuffers
    {
        internal readonly System.Buffers.ArrayBufferWriter<byte> Bytes = new(1024);
        internal Utf8JsonWriter? Writer;
        internal char[] Chars = new char[512];
    }

    /// <summary>Stores <see cref="ToJson"/>'s text under <paramref name="key"/>, through <paramref name="buffers"/>: no new buffer or string once they have grown.</summary>
    public void SaveTo(IKeyValueStore store, string key, SaveBuffers buffers)
    {
        var bytes = buffers.Bytes;
        bytes.ResetWrittenCount();
        var w = buffers.Writer ??= new Utf8JsonWriter(bytes);
        w.Reset(bytes);
        Write(w);
        w.Flush();
        int count = Encoding.UTF8.GetCharCount(bytes.WrittenSpan);
        if (buffers.Chars.Length < count) buffers.Chars = new char[Math.Max(count, 2 * buffers.Chars.Length)];
        int n = Encoding.UTF8.GetChars(bytes.WrittenSpan, buffers.Chars);
        store.SetString(key, buffers.Chars.AsSpan(0, n));
    }

    private void Write(Utf8JsonWriter w)
    {
        {
            w.WriteStartObject();
            w.WriteNumber(nameof(PlayNumber), PlayNumber);
            w.WriteNumber(nameof(Level), Level);
            w.WriteNumber(nameof(CoinAmount), CoinAmount);
            w.WriteNumber(nameof(PlayerStackLevel), PlayerStackLevel);
            w.WriteNumber(nameof(PlayerSpeedLevel), PlayerSpeedLevel);
            w.WriteNumber(nameof(WorkerLevel), WorkerLevel);
            w.WriteBoolean(nameof(SoundOn), SoundOn);
            w.WriteBoolean(nameof(MusicOn), MusicOn);
            w.WriteBoolean(nameof(VibrateOn), VibrateOn);
            w.WriteNumber(nameof(BoosterSpeedAdsWatchedNumber), BoosterSpeedAdsWatchedNumber);
            w.WriteNumber(nameof(BoosterStackAdsWatchedNumber), BoosterStackAdsWatchedNumber);
            w.WriteNumber(nameof(BoosterWorkerAdsWatchedNumber), BoosterWorkerAdsWatchedNumber);
            w.WriteNumber(nameof(FlyDinoSkill), (int)FlyDinoSkill);
            w.WriteNumber(nameof(MeoteorSkill), (int)MeoteorSkill);
            w.WriteBoolean(nameof(IsTutorial_LevelFinish), IsTutorial_LevelFinish);
            w.WriteBoolean(nameof(IsTutorial_Chop10WoodComplete), IsTutorial_Chop10WoodComplete);
            w.WriteBoolean(nameof(IsTutorial_MakeOilComplete), IsTutorial_MakeOilComplete);
            w.WriteBoolean(nameof(IsTutorial_MakeOilCollected), IsTutorial_MakeOilCollected);
            w.WriteBoolean(nameof(IsTutorial_Chop10WoodForFactoryComplete), IsTutorial_Chop10WoodForFactoryComplete);
            w.WriteNumber(nameof(IsTutorial_Chop10WoodForFactoryNumber), IsTutorial_Chop10WoodForFactoryNumber);
            w.WriteBoolean(nameof(IsTutorial_BuildFactory1Complete), IsTutorial_BuildFactory1Complete);
            w.WriteBoolean(nameof(IsTutorial_BuildFactory2Complete), IsTutorial_BuildFactory2Complete);
            w.WriteBoolean(nameof(IsTutorial_BuildFactory3Complete), IsTutorial_BuildFactory3Complete);
            w.WriteBoolean(nameof(IsTutorial_BuildFactory4Complete), IsTutorial_BuildFactory4Complete);
            w.WriteBoolean(nameof(IsTutorial_HuntDinorComplete), IsTutorial_HuntDinorComplete);
            w.WriteBoolean(nameof(IsTutorial_BuyAWorkerComplete), IsTutorial_BuyAWorkerComplete);
            w.WriteBoolean(nameof(IsTutorial_TakeMeatComplete), IsTutorial_TakeMeatComplete);
            w.WriteBoolean(nameof(IsTutorial_TradeComplete), IsTutorial_TradeComplete);
            w.WriteBoolean(nameof(IsTutorial_MagicalComplete), IsTutorial_MagicalComplete);
            w.WriteBoolean(nameof(IsTutorial_FlyDinoComplete), IsTutorial_FlyDinoComplete);
            w.WriteEndObject();
        }
    }

    /// <summary>
    /// Reads a saved record. An empty text gives a fresh record. Text that is not a JSON object throws
    /// <see cref="JsonException"/>; a member of the wrong kind keeps its default and is reported in
    /// <paramref name="problems"/> (one entry naming the member).
    /// </summary>
    public static UserData FromJson(string? text, List<string>? problems = null)
    {
        var data = new UserData();
        // Handled before parsing because the parser throws on blank text.
        if (string.IsNullOrWhiteSpace(text)) return data;
        // Malformed text throws here. The document is disposed on return, which is fine because
        // only ints, bools and enum values are copied out of it.
        using var doc = JsonDocument.Parse(text);
        // Catches valid JSON of another shape, such as [] or the literal null, so callers meet the
        // same exception type as for malformed text. Without it EnumerateObject would throw
        // InvalidOperationException.
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the saved record is not a JSON object");
        // Saved order does not matter. A repeated member is read each time and the last usable
        // value wins: {"Level":3,"Level":"x"} gives level 3 and one problem entry, "Level".
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (!data.TryRead(p)) problems?.Add(p.Name);
        }
        return data;
    }

    /// <summary>
    /// False means only that a known member had an unusable value. Names match by exact case, so
    /// "level" counts as unknown and Level keeps its value. The fields go by ref so that the
    /// helpers assign them only on success.
    /// </summary>
    private bool TryRead(JsonProperty p)
    {
        var v = p.Value;
        switch (p.Name)
        {
            case nameof(PlayNumber): return Int(v, ref PlayNumber);
            case nameof(Level): return Int(v, ref Level);
            case nameof(CoinAmount): return Int(v, ref CoinAmount);
            case nameof(PlayerStackLevel): return Int(v, ref PlayerStackLevel);
            case nameof(PlayerSpeedLevel): return Int(v, ref PlayerSpeedLevel);
            case nameof(WorkerLevel): return Int(v, ref WorkerLevel);
            case nameof(SoundOn): return Bool(v, ref SoundOn);
            case nameof(MusicOn): return Bool(v, ref MusicOn);
            case nameof(VibrateOn): return Bool(v, ref VibrateOn);
            case nameof(BoosterSpeedAdsWatchedNumber): return Int(v, ref BoosterSpeedAdsWatchedNumber);
            case nameof(BoosterStackAdsWatchedNumber): return Int(v, ref BoosterStackAdsWatchedNumber);
            case nameof(BoosterWorkerAdsWatchedNumber): return Int(v, ref BoosterWorkerAdsWatchedNumber);
            case nameof(FlyDinoSkill): return Skill(v, ref FlyDinoSkill);
            case nameof(MeoteorSkill): return Skill(v, ref MeoteorSkill);
            case nameof(IsTutorial_LevelFinish): return Bool(v, ref IsTutorial_LevelFinish);
            case nameof(IsTutorial_Chop10WoodComplete): return Bool(v, ref IsTutorial_Chop10WoodComplete);
            case nameof(IsTutorial_MakeOilComplete): return Bool(v, ref IsTutorial_MakeOilComplete);
            case nameof(IsTutorial_MakeOilCollected): return Bool(v, ref IsTutorial_MakeOilCollected);
            case nameof(IsTutorial_Chop10WoodForFactoryComplete): return Bool(v, ref IsTutorial_Chop10WoodForFactoryComplete);
            case nameof(IsTutorial_Chop10WoodForFactoryNumber): return Int(v, ref IsTutorial_Chop10WoodForFactoryNumber);
            case nameof(IsTutorial_BuildFactory1Complete): return Bool(v, ref IsTutorial_BuildFactory1Complete);
            case nameof(IsTutorial_BuildFactory2Complete): return Bool(v, ref IsTutorial_BuildFactory2Complete);
            case nameof(IsTutorial_BuildFactory3Complete): return Bool(v, ref IsTutorial_BuildFactory3Complete);
            case nameof(IsTutorial_BuildFactory4Complete): return Bool(v, ref IsTutorial_BuildFactory4Complete);
            case nameof(IsTutorial_HuntDinorComplete): return Bool(v, ref IsTutorial_HuntDinorComplete);
            case nameof(IsTutorial_BuyAWorkerComplete): return Bool(v, ref IsTutorial_BuyAWorkerComplete);
            case nameof(IsTutorial_TakeMeatComplete): return Bool(v, ref IsTutorial_TakeMeatComplete);
            case nameof(IsTutorial_TradeComplete): return Bool(v, ref IsTutorial_TradeComplete);
            case nameof(IsTutorial_MagicalComplete): return Bool(v, ref IsTutorial_MagicalComplete);
            case nameof(IsTutorial_FlyDinoComplete): return Bool(v, ref IsTutorial_FlyDinoComplete);
            // A field left out of the cases above also ends here, so its saved value would be
            // dropped without a report.
            default: return true; // members this record does not have are ignored
        }
    }

    /// <summary>
    /// Takes whole numbers that fit an int: 2.5, 3000000000, "7" and null are refused, while
    /// negative values are stored as read.
    /// </summary>
    private static bool Int(JsonElement v, ref int field)
    {
        // The kind is tested first because TryGetInt32 throws on anything but a number; it returns
        // false only for numbers that do not fit.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) return false;
        field = i;
        return true;
    }

    private static bool Bool(JsonElement v, ref bool field)
    {
        // JSON has separate kinds for true and false, so both are listed. 1, "true" and null are
        // refused here, before GetBoolean could throw on them.
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        field = v.GetBoolean();
        return true;
    }

    private static bool Skill(JsonElement v, ref SkillState field)
    {
        // A cast alone would accept any int, so IsDefined also turns away numbers that SkillState
        // does not declare, and the field keeps its earlier state.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i) || !Enum.IsDefined((SkillState)i)) return false;
        field = (SkillState)i;
        return true;
    }
}
