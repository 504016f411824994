namespace KelvoEngine;

/// <summary>One form field of a download request; fields marked <see cref="doEncrypt"/> are posted scrambled.</summary>
public class FormDataEntry
{
    public string key;
    public string? value;
    /// <summary>The field is to be scrambled before it is posted.</summary>
    public bool doEncrypt;
    /// <summary>Set once key and value hold their scrambled forms, so nothing is scrambled twice or posted in the clear.</summary>
    public bool isEncrypted;

    /// <summary>Makes a field; a missing value is logged (the field is made all the same).</summary>
    public FormDataEntry(string key, string? value, bool doEncrypt = true)
    {
        this.key = key ?? "";
        this.value = value;
        this.doEncrypt = doEncrypt;
        if (value is null) PersistenceLog.Error("FormDataEntry created with NULL value. Key [" + key + "]");
    }

    public override string ToString() => key + "=" + value;
}
