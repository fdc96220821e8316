using System.Diagnostics.CodeAnalysis;

// Lower-case forms that stored files and callers depend on.
[assembly: SuppressMessage("Globalization", "CA1308:Normalize strings to uppercase", Scope = "member",
    Target = "~P:Tarnel.AbstractDataSerializable`1.FilePath",
    Justification = "Data files are named by the lower-case MD5 of the class name; existing files must keep being found.")]
[assembly: SuppressMessage("Globalization", "CA1308:Normalize strings to uppercase", Scope = "member",
    Target = "~M:Tarnel.JsonTypeInfo.KeyOf(System.String)",
    Justification = "Member keys are documented as lower-case names without hyphens; only compared, never shown.")]
[assembly: SuppressMessage("Globalization", "CA1308:Normalize strings to uppercase", Scope = "member",
    Target = "~M:Tarnel.JsonFactory.CreateClassFromDic(System.Collections.Generic.Dictionary{System.String,System.Object},System.Type,System.Object,Tarnel.JsonOption)~System.Object",
    Justification = "Looks JSON keys up in the lower-case member table of JsonTypeInfo.KeyOf.")]
[assembly: SuppressMessage("Globalization", "CA1308:Normalize strings to uppercase", Scope = "member",
    Target = "~M:Tarnel.LogViewer.ParseCommandText(System.String)~System.Collections.Generic.Dictionary{System.String,System.String}",
    Justification = "Console commands and parameter names are lower-case; callers compare GetCommand against lower-case names.")]
[assembly: SuppressMessage("Globalization", "CA1308:Normalize strings to uppercase", Scope = "member",
    Target = "~M:Tarnel.LogViewer.GetParam(System.Collections.Generic.Dictionary{System.String,System.String},System.String,System.Object)~System.String",
    Justification = "Parameter names are stored lower-case by ParseCommandText.")]
