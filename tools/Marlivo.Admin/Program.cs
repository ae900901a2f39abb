// Passes the arguments and console writers to AdminTool.RunAsync and returns its exit code.
return await Marlivo.Admin.AdminTool.RunAsync(args, Console.Out, Console.Error);
