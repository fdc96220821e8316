using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Globalization", "CA1308:Normalize strings to uppercase", Scope = "member",
    Target = "~M:Engine.ImmediateGui.RichText.Parse(System.String,Engine.Mathematics.Color,System.Single,System.Boolean,System.Boolean)~System.Collections.Generic.List{Engine.ImmediateGui.TextRun}",
    Justification = "Rich-text tag names are lower-case (<color>, <size>, <b>, <i>); closing tags are matched against the opened names.")]
[assembly: SuppressMessage("Globalization", "CA1308:Normalize strings to uppercase", Scope = "member",
    Target = "~M:Engine.ImmediateGui.RichText.TryOpen(System.ReadOnlySpan{System.Char},Engine.Mathematics.Color,System.Single,System.Boolean,System.String@,Engine.Mathematics.Color@,System.Single@,System.Boolean@)~System.Boolean",
    Justification = "Rich-text tag names are lower-case (<color>, <size>, <b>, <i>).")]
