namespace Rotorstrike.Services;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>A banner's size in density-independent pixels (scaled to the screen when drawn).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
}

public enum AdGender { Unknown, Male, Female }

/// <summary>Targeting that travels with a load. The house network accepts it and serves the same ads.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> TestDevices { get; }
    public IReadOnlyList<string> Keywords { get; }
    public AdGender Gender { get; }
    public DateTime? Birthday { get; }
    public bool? TagForChildDirectedTreatment { get; }
    public IReadOnlyDictionary<string, string> Extras { get; }

    private AdRequest(Builder b)
    {
        TestDevices = b.TestDevices.ToArray();
        Keywords = b.Keywords.ToArray();
        Gender = b.GenderValue;
        Birthday = b.BirthdayValue;
        TagForChildDirectedTreatment = b.ChildDirected;
        Extras = new Dictionary<string, string>(b.ExtrasValues);
    }

    /// <summary>A request without parameters.</summary>
    public static AdRequest Empty() => new Builder().Build();

    public sealed class Builder
    {
        internal readonly List<string> TestDevices = new();
        internal readonly List<string> Keywords = new();
        internal readonly Dictionary<string, string> ExtrasValues = new();
        internal AdGender GenderValue;
        internal DateTime? BirthdayValue;
        internal bool? ChildDirected;

        public Builder AddTestDevice(string id) { TestDevices.Add(id); return this; }
        public Builder AddKeyword(string keyword) { Keywords.Add(keyword); return this; }
        public Builder SetGender(AdGender gender) { GenderValue = gender; return this; }
        public Builder SetBirthday(DateTime birthday) { BirthdayValue = birthday; return this; }
        public Builder TagForChildDirected(bool value) { ChildDirected = value; return this; }
        public Builder AddExtra(string key, string value) { ExtrasValues[key] = value; return this; }
        public AdRequest Build() => new(this);
    }
}

/// <summary>Why a load failed.</summary>
public sealed class AdFailedEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>What a rewarded video grants when watched to the end.</summary>
public sealed class AdRewardEventArgs(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>How a full-screen placement of the video network ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>Messages of the house networks.</summary>
public static class AdMessages
{
    public const string NoFill = "No fill: the house network has no ad to serve";
    public const string Destroyed = "The ad was destroyed before it loaded";
}
