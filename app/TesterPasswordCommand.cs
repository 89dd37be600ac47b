using System.Text;

namespace Wispwatch.App;

/// <summary>
/// Makes the value of <c>Tester:PasswordHash</c> from a password read from standard input (typed without echo at a
/// terminal), so the password itself never appears on a command line, in a shell's history or in a file.
/// </summary>
internal static class TesterPasswordCommand
{
    public const string Option = "--hash-tester-password";

    /// <returns>The exit code: 0 with the hash printed, 2 when the password is not usable.</returns>
    public static int Run(TextReader input, TextWriter output, TextWriter error, bool interactive)
    {
        string? password;
        if (interactive)
        {
            error.Write($"Testers' password ({TesterPassword.RequiredLength} characters): ");
            password = ReadHidden();
            error.WriteLine();
        }
        else
        {
            password = input.ReadLine();
        }

        if (password == null)
        {
            error.WriteLine("Wispwatch: no password was given on standard input.");
            return 2;
        }
        if (password.Length != TesterPassword.RequiredLength)
        {
            // The length alone is safe to repeat; the password is not.
            error.WriteLine($"Wispwatch: the testers' password must have {TesterPassword.RequiredLength} characters, not {password.Length}.");
            return 2;
        }

        output.WriteLine(TesterPassword.Create(password).Encoded);
        return 0;
    }

    private static string? ReadHidden()
    {
        var typed = new StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            switch (key.Key)
            {
                case ConsoleKey.Enter:
                    return typed.ToString();
                case ConsoleKey.Backspace:
                    if (typed.Length > 0) typed.Length--;
                    break;
                default:
                    if (key.KeyChar == '\u0004' && typed.Length == 0) return null; // Ctrl+D on an empty line
                    if (!char.IsControl(key.KeyChar)) typed.Append(key.KeyChar);
                    break;
            }
        }
    }
}
