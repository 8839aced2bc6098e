global using ErrorCode = Ludo.Online.ErrorCode;
