using System.Globalization;

namespace Trazul.Testing;

/// <summary>Runs a block under another current culture (for example a comma-decimal one) and restores the old one.</summary>
public sealed class CultureScope : IDisposable
{
    readonly CultureInfo _old = CultureInfo.CurrentCulture;
    readonly CultureInfo _oldUi = CultureInfo.CurrentUICulture;

    public CultureScope(string name)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _old;
        CultureInfo.CurrentUICulture = _oldUi;
    }
}
