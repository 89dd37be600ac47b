using Wispwatch.Platform;

// Usage: Wispwatch.SettingsProbe FILE — writes counter values and a growing text, flushing every write, until killed.
var store = new FileSettingsStore(args[0]);
for (int i = 1; ; i++)
{
    store.SetInt("counter", i);
    store.SetString("text", new string('x', i % 5000));
    store.Flush();
    if (i == 1) Console.WriteLine("writing");
}
