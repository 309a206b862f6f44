System.Console.WriteLine("Blockwright");
