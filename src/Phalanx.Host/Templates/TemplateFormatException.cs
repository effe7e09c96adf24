namespace Phalanx.Host.Templates;

/// <summary>A template record that cannot be built; the message names the record and the field.</summary>
public sealed class TemplateFormatException(string message) : Exception(message);
