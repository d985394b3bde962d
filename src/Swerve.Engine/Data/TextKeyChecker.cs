using Swerve.Engine.Text;
using Swerve.Engine.UI;

namespace Swerve.Engine.Data;

/// <summary>Checks the labels that name their text by key: the key is in the English table, and
/// the English text the data also holds is that table's text (so the English game reads exactly as
/// its data and no screen can show a raw key).</summary>
internal sealed class TextKeyChecker(DataProblems problems, StringTables strings)
{
    public void Check(ObjectDef root) => Check(root, root.Name);

    void Check(ObjectDef def, string path)
    {
        foreach (var c in def.Components)
            if (c.Type == typeof(TextLabel)) CheckLabel(c.Fields, $"object '{path}', component TextLabel");
        foreach (var o in def.Overrides)
            if (o.Type == typeof(TextLabel)) CheckLabel(o.Fields, $"object '{path}', set '{o.Path}' TextLabel");
        foreach (var k in def.Children) Check(k, path + "/" + k.Name);
    }

    void CheckLabel(List<FieldSet> fields, string where)
    {
        FieldSet? key = null, text = null, arg = null;
        foreach (var f in fields)
            switch (f.Field.Name)
            {
                case nameof(TextLabel.Key): key = f; break;
                case nameof(TextLabel.Text): text = f; break;
                case nameof(TextLabel.Arg): arg = f; break;
            }
        if (key?.Value is not ConstantValue { Value: string name } || name.Length == 0) return;
        if (!strings.Has(name))
        {
            problems.At(key.Value.Spot, $"{where}, field 'Key': no text named '{OneLine.Of(name)}' in the English table (strings/en.json)");
            return;
        }
        var english = strings.Get(StringTables.English, name)
            .Replace("{0}", arg?.Value is ConstantValue { Value: string a } ? a : "", StringComparison.Ordinal);
        if (text?.Value is ConstantValue { Value: string shown } && shown != english)
            problems.At(text.Value.Spot, $"{where}, field 'Text': \"{OneLine.Of(shown)}\" is not the English text of '{OneLine.Of(name)}' (\"{OneLine.Of(english)}\")");
    }
}
