using System.Text.Json;

namespace Porthole.Panels;

/// <summary>Turns a template's JSON value into a value of <paramref name="targetType"/>; throw <see cref="FormatException"/> when it does not fit.</summary>
public delegate object? TemplateValueConverter(JsonElement value, Type targetType, TemplateContext context);
