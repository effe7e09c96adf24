using System.Text.Json;

namespace Phalanx.Host.Templates;

/// <summary>Turns the JSON records of one kind into templates. One builder serves each kind; no type is looked
/// up by a name read from data.</summary>
public interface ITemplateBuilder
{
    string Kind { get; }

    /// <summary>Parses and checks a record; throws <see cref="TemplateFormatException"/> when it is unusable.</summary>
    ObjectTemplate Parse(string name, JsonElement record);
}
