// the window test classes run side by side, each of their tests on a display of its own
[assembly: Xunit.CollectionBehavior("Mofurin.Tests.Window.WindowCollections", "Mofurin.Tests")]
