Console.WriteLine("Timberhaul");
