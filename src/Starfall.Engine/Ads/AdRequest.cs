using System.Globalization;

namespace Starfall.Engine.Ads;

public enum AdGender { Unknown, Male, Female }

/// <summary>One property of a request: what it is and its value as text, kept in the order it was added.</summary>
public readonly record struct AdRequestProperty(string Kind, string Value);

/// <summary>
/// What a load asks a network for. Read-only once built. A network the player did not choose never sees one:
/// the offline network drops it unread.
/// </summary>
public sealed class AdRequest
{
    public const string TestDevice = "test device", Keyword = "keyword", Gender = "gender", Birthday = "birthday",
        ChildDirected = "child-directed treatment", Extra = "extra";

    readonly AdRequestProperty[] _properties;

    AdRequest(AdRequestProperty[] properties) { _properties = properties; }

    public IReadOnlyList<AdRequestProperty> Properties => _properties;

    public sealed class Builder
    {
        readonly List<AdRequestProperty> _list = new(8);

        Builder Add(string kind, string value) { _list.Add(new(kind, value)); return this; }

        public Builder AddTestDevice(string deviceId) => Add(TestDevice, deviceId);
        public Builder AddKeyword(string keyword) => Add(Keyword, keyword);
        public Builder SetGender(AdGender gender) => Add(Gender, gender switch { AdGender.Male => "male", AdGender.Female => "female", _ => "unknown" });
        public Builder SetBirthday(DateOnly day) => Add(Birthday, day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        public Builder SetChildDirected(bool childDirected) => Add(ChildDirected, childDirected ? "true" : "false");
        public Builder AddExtra(string key, string value) => Add(Extra, key + "=" + value);

        public AdRequest Build() => new(_list.ToArray());
    }
}
