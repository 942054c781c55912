using Platform.Storage;

// Writes preference entries in a loop and prints each number once it is committed, so a test can
// kill this process at any moment and check what survived.
var store = new PreferenceStore(args[0]);
var start = store.GetInt("counter");
for (var i = start + 1; ; i++)
{
    store.SetInt("counter", i);
    store.SetString("text", $"value-{i}-" + new string('x', i % 500));
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
