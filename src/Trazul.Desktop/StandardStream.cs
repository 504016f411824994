using System.Text;

namespace Trazul.Desktop;

/// <summary>
/// The process's standard output or error, opened at its first use. Opening the console's streams takes 10-15 ms of a
/// start; a windowed start opens them on a worker while the window opens (<see cref="BesideTheWindow"/>), and a start
/// that writes nothing before then does not wait for them. Each call goes to the console's own synchronised writer,
/// so a line stays whole.
/// </summary>
internal sealed class StandardStream(bool error) : TextWriter
{
    TextWriter Target => error ? Console.Error : Console.Out;

    public override Encoding Encoding => Target.Encoding;

    public override void Write(char value) => Target.Write(value);

    public override void Write(string? value) => Target.Write(value);

    public override void Write(char[] buffer, int index, int count) => Target.Write(buffer, index, count);

    public override void WriteLine() => Target.WriteLine();

    public override void WriteLine(string? value) => Target.WriteLine(value);

    public override void Flush() => Target.Flush();
}
