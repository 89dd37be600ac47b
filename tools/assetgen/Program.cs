Console.WriteLine("assetgen: nothing to generate yet.");
